/*
 * Follows credential writes that are still pending when a KeyringCredentialStore is disposed:
 * those the keyring does not take in time must end up in the file store behind it. FakeKeyring
 * plays the system keyring, and its writes wait at one gate that is open from the start for a fast
 * keyring and shut for a slow one. MemoryCredentialStore plays the file. The tests dispose the
 * store first and then look at the file, the keyring or both to see where the value landed.
 */
using System.Diagnostics;
using Kolvane.Desktop.Ports;
using Kolvane.Platform.Testing;

namespace Kolvane.Desktop.Tests;

/// <summary>A keyring that answers at once or takes its writes only when the test lets it.</summary>
internal sealed class FakeKeyring : ISecretKeyring
{
    /// <summary>
    /// The continuation option keeps Release from running the waiting writes on its caller's
    /// thread.
    /// </summary>
    private readonly TaskCompletionSource held = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public FakeKeyring(bool slow)
    {
        if (!slow)
        {
            held.SetResult();
        }
    }

    public Dictionary<string, string> Stored { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// TrySetResult and not SetResult, because the gate may already be open, from the constructor
    /// or an earlier Release, and a second SetResult would throw.
    /// </summary>
    public void Release() => held.TrySetResult();

    /// <summary>
    /// Reports an empty keyring whatever Stored holds, so a value that a newly opened store knows
    /// cannot have come from this read.
    /// </summary>
    public Task<Dictionary<string, string>> ReadAllAsync(IReadOnlyDictionary<string, string> attributes) =>
        Task.FromResult(new Dictionary<string, string>(StringComparer.Ordinal));

    public async Task StoreAsync(string label, IReadOnlyDictionary<string, string> attributes, string secret)
    {
        await held.Task.ConfigureAwait(false);
        // Writes may resume on several pool threads at once, and Dictionary does not allow
        // concurrent changes.
        lock (Stored)
        {
            Stored[attributes["key"]] = secret;
        }
    }

    public async Task DeleteAsync(IReadOnlyDictionary<string, string> attributes)
    {
        await held.Task.ConfigureAwait(false);
        lock (Stored)
        {
            Stored.Remove(attributes["key"]);
        }
    }

    public void Dispose() => Release();
}

public sealed class KeyringExitTests
{
    private static readonly string[] Known = ["AUTH_REFRESH_TOKEN", "AUTH_SAVED_PASSWORD"];

    /// <summary>
    /// The caller keeps the directory and the file store, so a second Open with the same two acts
    /// as a restart. Dispose must return within a second in the tests below, which the 100 ms
    /// argument allows and a wait of 30 s would not.
    /// </summary>
    private static KeyringCredentialStore Open(TempDir dir, MemoryCredentialStore file, Func<Task<ISecretKeyring?>> open) =>
        new(dir.File("k"), file, Known, open, TimeSpan.FromSeconds(30), TimeSpan.FromMilliseconds(100));

    [Fact]
    public void A_write_the_slow_keyring_has_not_taken_at_the_end_goes_to_the_file_within_the_limit()
    {
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        var slow = new FakeKeyring(slow: true);
        var store = Open(dir, file, () => Task.FromResult<ISecretKeyring?>(slow));
        // Waits for the keyring to open, so that only its writes are slow. A keyring that has not
        // even opened is the case of the last test.
        Assert.True(store.WaitUntilReady(TimeSpan.FromSeconds(10)));
        Assert.True(store.UsesKeyring);
        store.Set("AUTH_REFRESH_TOKEN", "rotated");
        store.Delete("AUTH_SAVED_PASSWORD");

        var watch = Stopwatch.StartNew();
        store.Dispose();
        Assert.True(watch.ElapsedMilliseconds < 1000, $"the end waited {watch.ElapsedMilliseconds} ms for the keyring");
        Assert.Equal("rotated", file.Get("AUTH_REFRESH_TOKEN"));
        Assert.Equal("", file.Get("AUTH_SAVED_PASSWORD")); // a delete the keyring has yet to take
    }

    [Fact]
    public void The_next_start_moves_what_the_slow_keyring_missed_into_the_keyring()
    {
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        var slow = new FakeKeyring(slow: true);
        var first = Open(dir, file, () => Task.FromResult<ISecretKeyring?>(slow));
        Assert.True(first.WaitUntilReady(TimeSpan.FromSeconds(10)));
        first.Set("AUTH_REFRESH_TOKEN", "rotated");
        first.Dispose();

        var fast = new FakeKeyring(slow: false);
        // The same directory and file with a fast keyring: the token can only come from what the
        // first store left behind.
        using var again = Open(dir, file, () => Task.FromResult<ISecretKeyring?>(fast));
        Assert.True(again.WaitUntilReady(TimeSpan.FromSeconds(10)));
        // The move runs in the background, so the queue has to empty before the keyring and the
        // file are looked at.
        Assert.True(again.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal("rotated", again.Get("AUTH_REFRESH_TOKEN"));
        Assert.Equal("rotated", fast.Stored["AUTH_REFRESH_TOKEN"]);
        // Once the keyring has the token, the copy in the file must be gone.
        Assert.Null(file.Get("AUTH_REFRESH_TOKEN"));
    }

    [Fact]
    public void A_keyring_that_takes_its_writes_in_time_leaves_the_file_alone()
    {
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        var fast = new FakeKeyring(slow: false);
        var store = Open(dir, file, () => Task.FromResult<ISecretKeyring?>(fast));
        Assert.True(store.WaitUntilReady(TimeSpan.FromSeconds(10)));
        store.Set("AUTH_REFRESH_TOKEN", "t");
        store.Dispose();
        Assert.Equal("t", fast.Stored["AUTH_REFRESH_TOKEN"]);
        Assert.Null(file.Get("AUTH_REFRESH_TOKEN"));
    }

    [Fact]
    public void A_write_made_before_the_keyring_answered_is_kept_in_the_file_at_the_end()
    {
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        // Never completed, so opening the keyring itself hangs and the store does not become
        // ready.
        var never = new TaskCompletionSource<ISecretKeyring?>();
        var store = Open(dir, file, () => never.Task);
        Assert.False(store.IsReady);
        store.Set("AUTH_REFRESH_TOKEN", "early");

        var watch = Stopwatch.StartNew();
        store.Dispose();
        Assert.True(watch.ElapsedMilliseconds < 1000, $"the end waited {watch.ElapsedMilliseconds} ms for the keyring");
        Assert.Equal("early", file.Get("AUTH_REFRESH_TOKEN"));
    }
}
