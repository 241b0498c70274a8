/*
 * Holds the counts and flags that a validator walk fills in as it goes, and derives the health
 * verdict from them.
 */
namespace Kolvane.Core.Store;

public static partial class StringStoreValidator
{
    /// <summary>What one walk of the tree found.</summary>
    public sealed class Report
    {
        public int MaxDepth { get; set; }

        public int NodeCount { get; set; }

        public int FileCount { get; set; }

        public bool HasCycle { get; set; }

        /// <summary>
        /// Path of the last loop met; null without one.
        /// </summary>
        public string? CyclePath { get; set; }

        public bool ExceedsDepthLimit { get; set; }

        public bool ExceedsVisitLimit { get; set; }

        public bool IsHealthy => !HasCycle && !ExceedsDepthLimit && !ExceedsVisitLimit;
    }
}
