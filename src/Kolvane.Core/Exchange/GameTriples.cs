using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>Moves triple lists between the game record and the payload, copying so neither shares arrays.</summary>
internal static class GameTriples
{
    public static IReadOnlyList<int[]>? Of(List<int[]>? list) => list;

    public static int[][]? Copy(IReadOnlyList<int[]>? triples) =>
        triples?.Select(t => t is null ? Array.Empty<int>() : (int[])t.Clone()).ToArray();

    public static List<int[]> ToGameList(int[][] triples) => triples.Select(t => (int[])t.Clone()).ToList();

    public static Game NewTask(int[][] targets, int[][] sources) =>
        new() { t = ToGameList(targets), s = ToGameList(sources) };

    /// <summary>Targets and sources of the game (empty when absent); no solution, state or message.</summary>
    public static Game TaskOnly(Game g) =>
        NewTask(Copy(Of(g.t)) ?? Array.Empty<int[]>(), Copy(Of(g.s)) ?? Array.Empty<int[]>());
}
