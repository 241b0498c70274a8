using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

/// <summary>Large hostile blobs are refused by the cheap guards, allocating only a small multiple of the input.</summary>
public class StringStoreHostileInputTests
{
    private const int OneMegabyte = 1 << 20;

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

        var before = GC.GetAllocatedBytesForCurrentThread();
        var ok = StringStoreJson.TryPopulateFromJson(json, store, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok, label);
        Assert.StartsWith(messageStart, error);
        Assert.Equal("game", store.Load("kept"));
        Assert.True(allocated <= 3L * json.Length * sizeof(char), $"{label}: allocated {allocated} bytes");
    }
}
