/*
 * Measures how much memory the store's JSON code allocates for very large input, both when it
 * refuses a blob and when it accepts one. Each test builds its text first, reads the current
 * thread's allocation counter, runs the operation and compares the difference with a multiple of
 * the text's size in bytes. The refusal cases also pin the error message, which shows the guard
 * that stopped the blob, and check that the target store keeps its content.
 */
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

/// <summary>
/// Large hostile blobs are refused by the cheap guards, and blobs within the bounds are walked, checked and
/// written again, each allocating only a small multiple of the input.
/// </summary>
public class StringStoreHostileInputTests
{
    private const int OneMegabyte = 1 << 20;

    /// <summary>
    /// The texts are wrapped in functions so that a blob is built only when its case runs. The
    /// messages also pin the order of the guards: a run of "{" is far too deep as well, yet it must
    /// be reported as unbalanced. In the balanced case the outer object adds one level to the half
    /// million arrays, and the 77th bracket sits at index 5 + 75 = 80.
    /// </summary>
    public static TheoryData<string, Func<string>, string> Blobs => new()
    {
        { "1 MB of [", () => new string('[', OneMegabyte), "USER_GAMES JSON is not a JSON object." },
        { "1 MB of {", () => new string('{', OneMegabyte),
            "USER_GAMES JSON is not valid JSON: unbalanced brackets near position " + (OneMegabyte - 1) + "." },
        { "balanced 1 MB nesting", () => "{\"X\":" + new string('[', OneMegabyte / 2) + new string(']', OneMegabyte / 2) + "}",
            "USER_GAMES JSON deserialize rejected bracket nesting depth " + (OneMegabyte / 2 + 1) + " (limit 76) near char 80:" },
        { "million nodes", () => TreeTexts.FlatTree(1_000_000), "USER_GAMES JSON exceeded token read limit 500000 near path 'Root.Children[" },
        { "50 MB of text", () => new string('a', 50 * OneMegabyte), "USER_GAMES JSON is not a JSON object." },
        { "50 MB open string", () => "{\"Root\":{\"Content\":\"" + new string('}', 50 * OneMegabyte),
            "USER_GAMES JSON is not valid JSON: unbalanced brackets near position " },
    };

    [Theory]
    [MemberData(nameof(Blobs))]
    public void HostileBlobIsRefusedWithItsMessage(string label, Func<string> make, string messageStart)
    {
        var json = make();
        var store = new StringStore();
        store.Save("kept", "game");

        // The counter is read after the blob and the store exist, so their own cost is not
        // counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ok = StringStoreJson.TryPopulateFromJson(json, store, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok, label);
        Assert.StartsWith(messageStart, error);
        // A refused blob must leave the entries that were already in the store.
        Assert.Equal("game", store.Load("kept"));
        Assert.True(allocated <= 3L * json.Length * sizeof(char), $"{label}: allocated {allocated} bytes");
    }

    /// <summary>A folder with a 256 K-unit name holding 9,990 files: well inside every bound, about half a megabyte.</summary>
    private static string LongFolderNameWithManyFiles()
    {
        var sb = new System.Text.StringBuilder("{\"Root\":{\"Children\":[{\"Name\":\"")
            .Append('n', OneMegabyte / 4).Append("\",\"IsFolder\":true,\"Children\":[");
        for (var i = 0; i < 9990; i++)
        {
            sb.Append(i > 0 ? "," : "").Append("{\"Name\":\"f").Append(i).Append("\",\"Content\":\"g\"}");
        }
        return sb.Append("]}]}}").ToString();
    }

    /// <summary>
    /// Validate and write parse the text inside the measured action, so their budget has to cover
    /// FromJson too.
    /// </summary>
    public static TheoryData<string, Action<string>> Walks => new()
    {
        { "populate", json => Assert.True(StringStoreJson.TryPopulateFromJson(json, new StringStore(), out _)) },
        { "validate", json => Assert.True(StringStoreValidator.Validate(StringStoreJson.FromJson(json), 20).IsHealthy) },
        { "write", json => Assert.EndsWith(",{\"Name\":\"f9989\",\"IsFolder\":false,\"Content\":\"g\",\"Children\":[]}]}]}}",
            StringStoreJson.ToJson(StringStoreJson.FromJson(json))) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void LongNamesCostNoPathTextPerNode(string label, Action<string> walk)
    {
        // Every node's path repeats its folder's name: building each one would copy gigabytes.
        var json = LongFolderNameWithManyFiles();

        // One full path takes about half a megabyte, while the budget is near 14 MB. Fewer than
        // thirty such paths would therefore exceed it, although the tree has almost ten thousand
        // files.
        var before = GC.GetAllocatedBytesForCurrentThread();
        walk(json);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated <= 12L * json.Length * sizeof(char), $"{label}: allocated {allocated} bytes");
    }
}
