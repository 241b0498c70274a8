/*
 * Gives a live view of one state's cells: it stores only the index and the state, so counting,
 * membership tests and walks all read the index's bits. The enumerator takes those bits one
 * 64-cell word at a time.
 */
using System.Collections;
using System.Numerics;

namespace Kolvane.Core.Puzzle;

/// <summary>The cells of one state, in position order, read from the index at every use.</summary>
public sealed class CellStateSet : IReadOnlyCollection<HexaScript>
{
    private readonly CellStateIndex index;

    internal CellStateSet(CellStateIndex index, HexaState state)
    {
        this.index = index;
        State = state;
    }

    public HexaState State { get; }

    /// <summary>
    /// Counts the set bits anew on each read, so keep the result when looping.
    /// </summary>
    public int Count => index.CountOf(State);

    public bool Contains(HexaScript cell) => cell is not null && index.Has(State, cell);

    public Enumerator GetEnumerator() => new(index, State);

    IEnumerator<HexaScript> IEnumerable<HexaScript>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<HexaScript>
    {
        private readonly CellStateIndex index;
        private readonly HexaState state;
        private int w;
        private ulong word;

        internal Enumerator(CellStateIndex index, HexaState state)
        {
            this.index = index;
            this.state = state;
            // Stands before the first word, since MoveNext increments before it reads.
            w = -1;
            word = 0;
            Current = null!;
        }

        public HexaScript Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (word == 0)
            {
                if (++w >= index.Words)
                {
                    return false;
                }

                // This is a copy: a cell that leaves the state afterwards is still returned if its
                // bit was pending.
                word = index.Word(state, w);
            }

            // With w = 1 and lowest set bit 3, the place is 64 + 3 = 67.
            Current = index.CellAt((w << 6) + BitOperations.TrailingZeroCount(word));
            // Clears the lowest set bit, so 0b1100 becomes 0b1000.
            word &= word - 1;
            return true;
        }

        public void Reset()
        {
            w = -1;
            word = 0;
        }

        public readonly void Dispose()
        {
        }
    }
}
