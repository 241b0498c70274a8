namespace Kolvane.Core.Stats;

/// <summary>Bounds of a statistics record read from storage or from the server.</summary>
public static class StatsLimits
{
    /// <summary>Longest statistics text read; a full record of every category is far below it.</summary>
    public const int MaxTextLength = 256 * 1024;

    /// <summary>Longest list read from one category; longer ones mark the record as damaged.</summary>
    public const int MaxListLength = 1000;

    /// <summary>A total of solve times above this (over 30,000 years) is not a real one.</summary>
    public const long MaxTotalSeconds = 1L << 40;

    public const int MaxDepth = 8;
}
