/*
 * Measures trees and paths against depth and visit bounds and detects loops. Validate and
 * EnsureLoadableOrThrow share Walk: the first records problems in a Report and goes on, the second
 * throws at the first one. The path checks only count names in the text, and
 * WouldExceedDepthAfterMove adds such a count to the levels from GetSubtreeDepth. Both tree walks
 * keep their own stack, on which an exit entry marks the end of a node's subtree.
 */
namespace Kolvane.Core.Store;

/// <summary>Walks a tree under fixed bounds: visits, depth and cycles.</summary>
public static partial class StringStoreValidator
{
    /// <summary>
    /// A missing store or root yields an untouched report, which counts as healthy.
    /// </summary>
    public static Report Validate(StringStore? store, int maxAllowedDepth)
    {
        var report = new Report();
        if (store?.Root is null)
        {
            return report;
        }
        Walk(store.Root, maxAllowedDepth, throwOnProblem: false, report);
        return report;
    }

    public static void EnsureLoadableOrThrow(StringStore? store)
    {
        if (store?.Root is null)
        {
            return;
        }
        Walk(store.Root, StringStoreLimits.MaxPathDepth, throwOnProblem: true, new Report());
    }

    public static int GetPathDepth(string? path) => StringStorePath.CountNames(path);

    public static bool IsWithinDepthLimit(string? path, int maxDepth) => GetPathDepth(path) <= maxDepth;

    /// <summary>
    /// A path of exactly 20 names passes; 21 throws.
    /// </summary>
    public static void EnsureWithinDepthLimit(string? path)
    {
        if (GetPathDepth(path) > StringStoreLimits.MaxPathDepth)
        {
            throw new InvalidOperationException(
                "Path exceeds maximum nesting depth of " + StringStoreLimits.MaxPathDepth + ": " + path);
        }
    }

    /// <summary>Levels of the subtree below and including the node; a loop on the way down is refused.</summary>
    public static int GetSubtreeDepth(StringStoreNode? node)
    {
        if (node is null)
        {
            return 0;
        }
        // Explicit stack: a long chain built in memory must not exhaust the call stack.
        var onDescent = new HashSet<StringStoreNode>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(StringStoreNode Node, int Level, bool Exit)>();
        stack.Push((node, 1, false));
        var deepest = 0;
        while (stack.Count > 0)
        {
            var (current, level, exit) = stack.Pop();
            if (exit)
            {
                onDescent.Remove(current);
                continue;
            }
            // The set holds only the nodes from the start down to here, so a node shared by two
            // branches is no cycle, but one met again below itself is.
            if (!onDescent.Add(current))
            {
                throw new StringStoreLoadException("USER_GAMES subtree depth walk detected a cycle.");
            }
            deepest = Math.Max(deepest, level);
            // Pushed before the children, so it pops after their whole subtrees and only then
            // takes the node off the descent.
            stack.Push((current, level, true));
            for (var i = current.Children.Count - 1; i >= 0; i--)
            {
                stack.Push((current.Children[i], level + 1, false));
            }
        }
        return deepest;
    }

    /// <summary>
    /// The two numbers add up because the source itself is level 1 of its subtree; a null source
    /// never exceeds.
    /// </summary>
    public static bool WouldExceedDepthAfterMove(string? destFolderPath, StringStoreNode? source, int maxDepth) =>
        source is not null && GetPathDepth(destFolderPath) + GetSubtreeDepth(source) > maxDepth;

    private static void Walk(StringStoreNode root, int maxDepth, bool throwOnProblem, Report report)
    {
        var onDescent = new HashSet<StringStoreNode>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(StringStoreNode Node, TreePathLink? Path, bool Exit)>();
        stack.Push((root, null, false));
        while (stack.Count > 0)
        {
            var (node, path, exit) = stack.Pop();
            if (exit)
            {
                onDescent.Remove(node);
                continue;
            }

            // Counts visits, not distinct nodes: the root counts, and a shared node counts each
            // time it is reached.
            report.NodeCount++;
            if (report.NodeCount > StringStoreLimits.MaxTreeVisitCount)
            {
                report.ExceedsVisitLimit = true;
                if (throwOnProblem)
                {
                    throw new StringStoreLoadException(
                        "USER_GAMES tree walk exceeded visit limit " + StringStoreLimits.MaxTreeVisitCount
                        + " at path '" + TreePathLink.TextOf(path) + "'.");
                }
                // With no more children pushed, the stack drains and the walk ends; NodeCount
                // still rises past the limit for each entry left.
                continue;
            }

            if (onDescent.Contains(node))
            {
                report.HasCycle = true;
                report.CyclePath = TreePathLink.TextOf(path);
                if (throwOnProblem)
                {
                    throw new StringStoreLoadException("USER_GAMES tree cycle detected at '" + report.CyclePath + "'.");
                }
                // Not descending again is what ends a loop when problems are only recorded.
                continue;
            }

            // Depth counts names in the path text, not links: the root is 0, and a child named
            // "a/b" adds 2.
            var depth = TreePathLink.DepthOf(path);
            report.MaxDepth = Math.Max(report.MaxDepth, depth);
            if (depth > maxDepth)
            {
                // When only recording, the walk still goes on below this node, so MaxDepth can
                // show how far past the limit the tree reaches.
                report.ExceedsDepthLimit = true;
                if (throwOnProblem)
                {
                    throw new StringStoreLoadException(
                        "USER_GAMES tree nesting depth " + depth + " exceeds limit " + maxDepth
                        + " at path '" + TreePathLink.TextOf(path) + "'.");
                }
            }

            if (!node.IsFolder)
            {
                report.FileCount++;
            }

            onDescent.Add(node);
            stack.Push((node, path, true));
            // Pushed last to first, so children pop in stored order and the first problem in that
            // order is the one thrown.
            for (var i = node.Children.Count - 1; i >= 0; i--)
            {
                var child = node.Children[i];
                stack.Push((child, TreePathLink.Child(path, child.Name), false));
            }
        }
    }
}
