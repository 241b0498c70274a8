/*
 * Checks the file-based credential store, which keeps its entries in one file and its key in
 * another. Each test works in a temporary folder, and several change the files behind the store's
 * back before reading again. The common rule is that damage or a locked file shows up as null from
 * Get or false from Set, not as an exception or wrong text.
 */
using System.Text.Json;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public class CredentialStoreTests
{
    [Fact]
    public void Secrets_round_trip_and_are_not_stored_in_the_clear()
    {
        using var dir = new TempDir();
        var store = new FileCredentialStore(dir.File("c.bin"), dir.File("c.key"));
        Assert.True(store.Set("AUTH_REFRESH_TOKEN", "secret-token-123"));
        Assert.True(store.Set("AUTH_SAVED_PASSWORD", "pässwörd"));

        // A second instance on the same two files must get the values from disk, not from the
        // first one's memory.
        var again = new FileCredentialStore(dir.File("c.bin"), dir.File("c.key"));
        Assert.Equal("secret-token-123", again.Get("AUTH_REFRESH_TOKEN"));
        Assert.Equal("pässwörd", again.Get("AUTH_SAVED_PASSWORD"));
        Assert.DoesNotContain("secret-token", File.ReadAllText(dir.File("c.bin")));

        again.Delete("AUTH_REFRESH_TOKEN");
        Assert.Null(again.Get("AUTH_REFRESH_TOKEN"));
        Assert.Equal("pässwörd", again.Get("AUTH_SAVED_PASSWORD"));
    }

    [Fact]
    public void The_key_file_is_readable_by_the_user_only()
    {
        // Unix file modes are not supported on Windows, where File.GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        // The key file does not exist yet; the first Set creates it, and its mode is checked
        // afterwards.
        new FileCredentialStore(dir.File("c.bin"), dir.File("c.key")).Set("k", "v");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dir.File("c.key")));
    }

    [Fact]
    public void Swapped_or_altered_entries_and_a_lost_key_give_nothing_instead_of_garbage()
    {
        using var dir = new TempDir();
        var store = new FileCredentialStore(dir.File("c.bin"), dir.File("c.key"));
        store.Set("a", "alpha");
        store.Set("b", "beta");
        // Both stored values stay intact and merely trade names. Getting null for them shows that
        // a value is tied to the name it was stored under.
        var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(dir.File("c.bin")))!;
        (entries["a"], entries["b"]) = (entries["b"], entries["a"]);
        File.WriteAllText(dir.File("c.bin"), JsonSerializer.Serialize(entries));
        Assert.Null(store.Get("a"));
        Assert.Null(store.Get("b"));

        // A fresh entry is needed because a and b are already unreadable, so their null would
        // prove nothing about the lost key.
        store.Set("c", "gamma");
        File.Delete(dir.File("c.key"));
        Assert.Null(store.Get("c"));
    }

    /// <summary>
    /// The cases are a null value, text that is not base64, valid base64 that decodes to just three
    /// bytes, and an array where an object is expected.
    /// </summary>
    public static TheoryData<string> TamperedStores => new()
    {
        "{\"AUTH_REFRESH_TOKEN\": null}",
        "{\"AUTH_REFRESH_TOKEN\": \"not base64 %%\"}",
        "{\"AUTH_REFRESH_TOKEN\": \"AAAA\"}",
        "[\"AUTH_REFRESH_TOKEN\"]",
    };

    [Theory]
    [MemberData(nameof(TamperedStores))]
    public void A_tampered_store_gives_nothing_and_can_be_written_again(string content)
    {
        using var dir = new TempDir();
        var store = new FileCredentialStore(dir.File("c.bin"), dir.File("c.key"));
        store.Set("other", "x");
        File.WriteAllText(dir.File("c.bin"), content);

        Assert.Null(store.Get("AUTH_REFRESH_TOKEN"));
        // Deleting from the damaged file must not throw, and the Set that follows must leave a
        // store that can be read again.
        store.Delete("AUTH_REFRESH_TOKEN");
        Assert.True(store.Set("AUTH_REFRESH_TOKEN", "fresh"));
        Assert.Equal("fresh", store.Get("AUTH_REFRESH_TOKEN"));
    }

    [Fact]
    public void A_key_or_store_that_cannot_be_read_or_written_fails_softly()
    {
        using var dir = new TempDir();
        var store = new FileCredentialStore(dir.File("c.bin"), dir.File("c.key"));
        store.Set("a", "alpha");
        store.Set("b", "beta");
        // FileShare.None makes other attempts to open the key file fail until the using block
        // ends.
        using (new FileStream(dir.File("c.key"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Another program holds the key file.
            Assert.Null(store.Get("a"));
            Assert.False(store.Set("c", "gamma"));
        }

        // The temporary file of the next write cannot be made: the delete fails and the entry stays.
        Directory.CreateDirectory(dir.File("c.bin.tmp-" + Environment.ProcessId));
        store.Delete("a");
        // Reading alpha and beta also shows that the refused Set did not replace the key while it
        // was locked, since a new key would have made both unreadable.
        Assert.Equal("alpha", store.Get("a"));
        Assert.Equal("beta", store.Get("b"));
    }
}
