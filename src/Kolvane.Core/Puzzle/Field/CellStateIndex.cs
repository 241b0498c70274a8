using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// A field's cells by state. Each state is a bit set over the cells' places in position order, so a state write
/// moves one bit and the index, and every set it hands out, is current at every moment: a caller may keep a set
/// or the index itself and read it after later writes.
/// </summary>
/// <remarks>
/// Keys are the states that hold at least one cell; the indexer and <see cref="CellsIn"/> give the (possibly empty)
/// live set of any state. A state write while a set is walked does not break the walk; the walk may or may not
/// show the moved cell.
/// </remarks>
public sealed class CellStateIndex : IReadOnlyDictionary<HexaState, CellStateSet>
{
    private static readonly HexaState[] States = Enum.GetValues<HexaState>();
    private static readonly int StateCount = States.Max(s => (int)s) + 1;

    private readonly CellStateSet[] sets;
    private HexaScript[] cells = Array.Empty<HexaScript>();
    private int words;
    // State s holds cell i when bit i of bits[s * words ..] is set.
    private ulong[] bits = Array.Empty<ulong>();

    internal CellStateIndex()
    {
        sets = new CellStateSet[StateCount];
        for (var s = 0; s < StateCount; s++)
        {
            sets[s] = new CellStateSet(this, (HexaState)s);
        }
    }

    public int Count
    {
        get
        {
            var count = 0;
            foreach (var s in States)
            {
                count += Holds(s) ? 1 : 0;
            }

            return count;
        }
    }

    public IEnumerable<HexaState> Keys => States.Where(Holds);

    public IEnumerable<CellStateSet> Values => Keys.Select(CellsIn);

    /// <summary>The live set of a state, empty when no cell is in it.</summary>
    public CellStateSet this[HexaState state] => CellsIn(state);

    /// <summary>The live set of a state, empty when no cell is in it.</summary>
    public CellStateSet CellsIn(HexaState state) =>
        IsKnown(state) ? sets[(int)state] : throw new KeyNotFoundException("no such cell state: " + (int)state);

    public bool ContainsKey(HexaState state) => Holds(state);

    /// <summary>The live set of a known state; true when it holds a cell now.</summary>
    public bool TryGetValue(HexaState state, [MaybeNullWhen(false)] out CellStateSet value)
    {
        value = IsKnown(state) ? sets[(int)state] : null;
        return value is not null && value.Count > 0;
    }

    public IEnumerator<KeyValuePair<HexaState, CellStateSet>> GetEnumerator() =>
        Keys.Select(s => new KeyValuePair<HexaState, CellStateSet>(s, sets[(int)s])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Forgets every cell and takes the field's new cells; each is filed again by its next state write.</summary>
    internal void Reset(HexaScript[] fieldCells)
    {
        cells = fieldCells;
        words = (fieldCells.Length + 63) >> 6;
        var size = StateCount * words;
        if (bits.Length != size)
        {
            bits = new ulong[size];
        }
        else
        {
            Array.Clear(bits);
        }
    }

    /// <summary>Files the cell under its new state (a cell that is not one of the field's is left out).</summary>
    internal void Move(HexaScript cell, HexaState newState)
    {
        if (cell.IndexedState == newState || !Owns(cell))
        {
            return;
        }

        Remove(cell);
        if (IsKnown(newState))
        {
            bits[(int)newState * words + (cell.Index >> 6)] |= 1UL << (cell.Index & 63);
            cell.IndexedState = newState;
        }
    }

    internal void Remove(HexaScript cell)
    {
        if (cell.IndexedState is { } old && Owns(cell))
        {
            bits[(int)old * words + (cell.Index >> 6)] &= ~(1UL << (cell.Index & 63));
        }

        cell.IndexedState = null;
    }

    internal int CountOf(HexaState state)
    {
        var count = 0;
        for (var w = 0; w < words; w++)
        {
            count += BitOperations.PopCount(bits[(int)state * words + w]);
        }

        return count;
    }

    internal bool Has(HexaState state, HexaScript cell) =>
        Owns(cell) && (bits[(int)state * words + (cell.Index >> 6)] & (1UL << (cell.Index & 63))) != 0;

    /// <summary>The word of state bits at a place, read when a walk reaches it.</summary>
    internal ulong Word(HexaState state, int w) => w < words ? bits[(int)state * words + w] : 0;

    internal int Words => words;

    internal HexaScript CellAt(int i) => cells[i];

    private bool Owns(HexaScript cell) => cell.Index < cells.Length && ReferenceEquals(cells[cell.Index], cell);

    private bool Holds(HexaState state)
    {
        for (var w = 0; w < words; w++)
        {
            if (bits[(int)state * words + w] != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsKnown(HexaState state) => (uint)state < (uint)StateCount;
}
