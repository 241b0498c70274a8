/*
 * Checks the validator that measures a store's tree and guards it against cycles, excess depth and
 * excess size. Validate walks the tree and records what it finds in a report without throwing,
 * whereas EnsureLoadableOrThrow turns a cycle into a StringStoreLoadException. The path and
 * subtree helpers are tested on their own and then together in the check made before a move.
 * Malformed trees are built by adding nodes to Children directly.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

public class StringStoreValidatorTests
{
    [Fact]
    public void ReportCountsNodesFilesAndDepth()
    {
        var store = new StringStore();
        store.Save("a/b/c", "1");
        store.Save("a/d", "2");
        store.Save("e", "3");
        var report = StringStoreValidator.Validate(store, 20);
        // The root counts as a node: root, a, b, c, d and e make 6. It adds nothing to the depth,
        // so a/b/c gives 3.
        Assert.Equal(6, report.NodeCount);
        Assert.Equal(3, report.FileCount);
        Assert.Equal(3, report.MaxDepth);
        Assert.True(report.IsHealthy);
    }

    [Fact]
    public void CycleIsReportedWithItsPathAndRefusedWhenThrowing()
    {
        var store = new StringStore();
        store.Save("a/b/f", "1");
        var a = store.Root.Children[0];
        // Puts a beneath its own child b. The reported path runs up to and including the repeated
        // node, hence a/b/a.
        a.Children[0].Children.Add(a);

        var report = StringStoreValidator.Validate(store, 20);
        Assert.True(report.HasCycle);
        Assert.Equal("a/b/a", report.CyclePath);
        Assert.False(report.IsHealthy);

        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreValidator.EnsureLoadableOrThrow(store));
        Assert.Equal("USER_GAMES tree cycle detected at 'a/b/a'.", ex.Message);
    }

    /// <summary>
    /// The same node hangs twice under the root but is not its own ancestor. It is counted at each
    /// place, so one object gives a FileCount of 2.
    /// </summary>
    [Fact]
    public void SharedButAcyclicNodeIsNoCycle()
    {
        var store = new StringStore();
        var shared = new StringStoreNode("s", isFolder: false) { Content = "x" };
        store.Root.Children.Add(shared);
        store.Root.Children.Add(shared);
        var report = StringStoreValidator.Validate(store, 20);
        Assert.False(report.HasCycle);
        Assert.Equal(2, report.FileCount);
    }

    [Fact]
    public void NonThrowingWalkMarksLimitsAndGoesOn()
    {
        // 22 folders and a file at depth 23. The walk flags the limit of 20 but carries on to the
        // file, as MaxDepth 23 and FileCount 1 show.
        var deep = TreeTexts.Chain(23);
        var report = StringStoreValidator.Validate(deep, 20);
        Assert.True(report.ExceedsDepthLimit);
        Assert.Equal(23, report.MaxDepth);
        Assert.Equal(1, report.FileCount);

        // The text gives the root plus 9999 files, 10000 nodes in all. The two extras are added
        // past that number, set the visit flag and are left out of FileCount.
        var wide = StringStoreJson.FromJson(TreeTexts.FlatTree(10000));
        wide.Root.Children.Add(new StringStoreNode("extra", isFolder: false));
        wide.Root.Children.Add(new StringStoreNode("extra2", isFolder: false));
        var wideReport = StringStoreValidator.Validate(wide, 20);
        Assert.True(wideReport.ExceedsVisitLimit);
        Assert.Equal(9999, wideReport.FileCount);
    }

    [Fact]
    public void ValidateOfNullStoreIsAnEmptyReport()
    {
        var report = StringStoreValidator.Validate(null, 20);
        Assert.Equal(0, report.NodeCount);
        Assert.True(report.IsHealthy);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("//", 0)]
    [InlineData("a", 1)]
    [InlineData("/a//b/c/", 3)]
    public void PathDepthCountsNames(string? path, int depth)
    {
        Assert.Equal(depth, StringStoreValidator.GetPathDepth(path));
        Assert.True(StringStoreValidator.IsWithinDepthLimit(path, depth));
        // One less than the depth must be refused: 3 names do not fit a limit of 2. At depth 0 the
        // limit is clamped to 0, which still fits.
        Assert.Equal(depth == 0, StringStoreValidator.IsWithinDepthLimit(path, Math.Max(0, depth - 1)));
    }

    [Fact]
    public void SubtreeDepthAndMoveCheck()
    {
        var store = TreeTexts.Chain(3);
        var top = store.Root.Children[0];
        Assert.Equal(3, StringStoreValidator.GetSubtreeDepth(top));
        Assert.Equal(0, StringStoreValidator.GetSubtreeDepth(null));
        // The moved subtree's 3 levels are added to the target's depth: 18 + 3 = 21 exceeds 20,
        // while 17 + 3 = 20 just fits.
        Assert.True(StringStoreValidator.WouldExceedDepthAfterMove(TreeTexts.ChainPath(18), top, 20));
        Assert.False(StringStoreValidator.WouldExceedDepthAfterMove(TreeTexts.ChainPath(17), top, 20));
        Assert.False(StringStoreValidator.WouldExceedDepthAfterMove("a", null, 20));

        // Makes d1 a child of its own child d2. The depth walk has to notice this and throw, since
        // it would otherwise not end.
        top.Children[0].Children.Add(top);
        var ex = Assert.Throws<StringStoreLoadException>(() => StringStoreValidator.GetSubtreeDepth(top));
        Assert.Equal("USER_GAMES subtree depth walk detected a cycle.", ex.Message);
    }
}
