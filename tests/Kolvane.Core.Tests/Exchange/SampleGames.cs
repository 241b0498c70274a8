/*
 * Builds small games from flat number lists, three numbers to a triple, and turns triples back
 * into text that a test can compare. Task and WithSolutionAndMessage make new lists on each call,
 * so a test may change its game without touching another's.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Exchange;

internal static class SampleGames
{
    public static List<int[]> Triples(params int[] flat)
    {
        var list = new List<int[]>();
        // A remainder of one or two numbers is dropped: seven numbers give two triples.
        for (var i = 0; i + 2 < flat.Length; i += 3)
        {
            list.Add(new[] { flat[i], flat[i + 1], flat[i + 2] });
        }
        return list;
    }

    /// <summary>Target (2, 0, -2), sources (4, 2, 1) and (3, 2, -1).</summary>
    public static Game Task() => new() { t = Triples(2, 0, -2), s = Triples(4, 2, 1, 3, 2, -1) };

    public static Game WithSolutionAndMessage()
    {
        var g = Task();
        g.sol = Triples(3, 1, 0, 2, 0, -2);
        g.msg = "hello";
        return g;
    }

    public static string Flat(IEnumerable<int[]>? triples) =>
        triples is null ? "absent" : string.Join(";", triples.Select(t => string.Join(",", t)));
}
