namespace Kolvane.Core.Store;

/// <summary>Fixed bounds for games-tree data, whichever side it comes from.</summary>
public static class StringStoreLimits
{
    /// <summary>Names in any path; depth of any node below the root.</summary>
    public const int MaxPathDepth = 20;

    /// <summary>Bracket nesting of the stored text and the reader's depth.</summary>
    public const int MaxJsonNestingDepth = 76;

    /// <summary>Nodes one validation walk may visit.</summary>
    public const int MaxTreeVisitCount = 10000;

    /// <summary>Tokens one parse may read.</summary>
    public const int MaxJsonTokenReads = 500000;

    /// <summary>Hard ceiling of the JSON reader itself; the guards above trip first.</summary>
    public const int JsonReaderMaxDepth = 80;
}
