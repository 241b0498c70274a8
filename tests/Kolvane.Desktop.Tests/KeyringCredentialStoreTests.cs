/*
 * Runs KeyringCredentialStore against a real gnome-keyring on a private bus, and against bus
 * addresses that are missing, dead or silent. xUnit builds PrivateKeyring once for the class, so
 * the keyring tests share one bus and one login keyring and keep apart by their data folders. Open
 * gives a store that bus and waits until it has chosen between keyring and file. Closing a store
 * and opening another on the same folder plays a restart, with Drain asserted first so that
 * pending keyring writes are done. A MemoryCredentialStore takes the place of the file, which lets
 * a test see what was left there.
 */
using System.Diagnostics;
using Kolvane.Desktop.Ports;
using Kolvane.Platform.Testing;

namespace Kolvane.Desktop.Tests;

/// <summary>A private session bus with gnome-keyring on it, in a temporary home; skipped where the two are not installed.</summary>
public sealed class PrivateKeyring : IDisposable
{
    /// <summary>
    /// Stays null where either program is missing, and Dispose has to cope with that.
    /// </summary>
    private readonly Process? bus;
    private readonly TempDir home = new();

    public PrivateKeyring()
    {
        if (!File.Exists("/usr/bin/dbus-daemon") || !File.Exists("/usr/bin/gnome-keyring-daemon"))
        {
            return;
        }

        bus = Process.Start(new ProcessStartInfo("/usr/bin/dbus-daemon", "--session --nofork --print-address=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // The daemon prints its address as a line on standard output, so this read also waits
        // until the bus has one to give.
        Address = bus.StandardOutput.ReadLine();
        // An unlocked login keyring with a throwaway password, as a desktop login would leave it.
        var keyring = new ProcessStartInfo("/usr/bin/gnome-keyring-daemon", "--daemonize --login")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        keyring.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        // Home, data and runtime directories all lie in the temporary home, which keeps the daemon
        // away from the keyring of whoever runs the tests.
        keyring.Environment["HOME"] = home.Path;
        keyring.Environment["XDG_DATA_HOME"] = System.IO.Path.Combine(home.Path, "share");
        keyring.Environment["XDG_RUNTIME_DIR"] = home.Path;
        using (var login = Process.Start(keyring)!)
        {
            login.StandardInput.Write("test-keyring-password");
            // With --login the daemon reads the password up to the end of its input, so it goes on
            // only after this close.
            login.StandardInput.Close();
            login.WaitForExit(10000);
        }

        // The second call reaches the daemon already running through the runtime directory and has
        // it offer the secrets service. It therefore needs the same four variables as the login
        // call.
        var start = new ProcessStartInfo("/usr/bin/gnome-keyring-daemon", "--start --components=secrets")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var key in new[] { "DBUS_SESSION_BUS_ADDRESS", "HOME", "XDG_DATA_HOME", "XDG_RUNTIME_DIR" })
        {
            start.Environment[key] = keyring.Environment[key];
        }

        using (var started = Process.Start(start)!)
        {
            started.WaitForExit(10000);
        }
    }

    public string? Address { get; }

    public bool Available => Address is not null;

    public void Dispose()
    {
        // The pattern is false for a null bus too, so a fixture that started nothing only removes
        // its folder.
        if (bus is { HasExited: false })
        {
            // The keyring daemon leaves when its bus goes away.
            bus.Kill();
            // The bus should be gone before its temporary home is deleted below.
            bus.WaitForExit(5000);
        }

        bus?.Dispose();
        home.Dispose();
    }
}

public sealed class KeyringCredentialStoreTests : IClassFixture<PrivateKeyring>
{
    private static readonly string[] Known = ["AUTH_REFRESH_TOKEN", "AUTH_SAVED_PASSWORD"];
    private readonly PrivateKeyring keyring;

    public KeyringCredentialStoreTests(PrivateKeyring keyring) => this.keyring = keyring;

    private KeyringCredentialStore Open(string folder, MemoryCredentialStore file, string? address = null)
    {
        var store = new KeyringCredentialStore(folder, file, Known, address ?? keyring.Address);
        // The choice between keyring and file is made in the background; before it, UsesKeyring
        // and the file's contents say nothing final.
        Assert.True(store.WaitUntilReady(TimeSpan.FromSeconds(10)));
        return store;
    }

    [SkippableFact]
    public void Secrets_live_in_the_keyring_per_data_folder_and_survive_a_restart()
    {
        // Without the two programs Address is null and the keyring checks below could not hold.
        Skip.IfNot(keyring.Available, "dbus-daemon and gnome-keyring are not installed");
        using var dir = new TempDir();
        var fileA = new MemoryCredentialStore();
        var fileB = new MemoryCredentialStore();
        using (var a = Open(dir.File("a"), fileA))
        using (var b = Open(dir.File("b"), fileB))
        {
            // Had a store fallen back to its file, the reads below would succeed without proving
            // anything about the keyring.
            Assert.True(a.UsesKeyring && b.UsesKeyring);
            Assert.True(a.Set("AUTH_REFRESH_TOKEN", "token-of-a"));
            // The same key with another value shows that the data folder is part of what
            // identifies a secret.
            Assert.True(b.Set("AUTH_REFRESH_TOKEN", "token-of-b"));
            Assert.Equal("token-of-a", a.Get("AUTH_REFRESH_TOKEN"));
            Assert.True(a.Drain(TimeSpan.FromSeconds(10)) && b.Drain(TimeSpan.FromSeconds(10)));
        }

        // A secret kept in the keyring must leave no copy in the file.
        Assert.Null(fileA.Get("AUTH_REFRESH_TOKEN"));
        using (var a = Open(dir.File("a"), fileA))
        using (var b = Open(dir.File("b"), fileB))
        {
            Assert.Equal("token-of-a", a.Get("AUTH_REFRESH_TOKEN"));
            Assert.Equal("token-of-b", b.Get("AUTH_REFRESH_TOKEN"));
            a.Set("AUTH_REFRESH_TOKEN", "rotated");
            // Deleting in one folder while the other rotates its token shows that neither change
            // reaches the neighbour.
            b.Delete("AUTH_REFRESH_TOKEN");
            Assert.True(a.Drain(TimeSpan.FromSeconds(10)) && b.Drain(TimeSpan.FromSeconds(10)));
        }

        using (var a = Open(dir.File("a"), fileA))
        using (var b = Open(dir.File("b"), fileB))
        {
            Assert.Equal("rotated", a.Get("AUTH_REFRESH_TOKEN"));
            Assert.Null(b.Get("AUTH_REFRESH_TOKEN"));
        }
    }

    [SkippableFact]
    public void Secrets_a_run_without_a_keyring_left_in_the_file_move_into_the_keyring()
    {
        Skip.IfNot(keyring.Available, "dbus-daemon and gnome-keyring are not installed");
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        // Filled before a store opens, as an earlier run on the file alone would leave it.
        file.Set("AUTH_REFRESH_TOKEN", "from-the-file");
        using (var store = Open(dir.File("m"), file))
        {
            Assert.Equal("from-the-file", store.Get("AUTH_REFRESH_TOKEN"));
            // Checked before Drain, so the file must already have given up its copy once the store
            // is ready.
            Assert.Null(file.Get("AUTH_REFRESH_TOKEN"));
            Assert.True(store.Drain(TimeSpan.FromSeconds(10)));
        }

        // The file is a fresh, empty one, so the value can only come from the keyring.
        using var again = Open(dir.File("m"), new MemoryCredentialStore());
        Assert.Equal("from-the-file", again.Get("AUTH_REFRESH_TOKEN"));
    }

    [SkippableFact]
    public void What_the_file_holds_wins_over_the_keyring_at_the_next_start_also_a_delete()
    {
        Skip.IfNot(keyring.Available, "dbus-daemon and gnome-keyring are not installed");
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        using (var store = Open(dir.File("w"), file))
        {
            store.Set("AUTH_REFRESH_TOKEN", "old");
            store.Set("AUTH_SAVED_PASSWORD", "gone-soon");
            Assert.True(store.Drain(TimeSpan.FromSeconds(10)));
        }

        // A run whose keyring writes failed left the newer token, and a delete, in the file.
        file.Set("AUTH_REFRESH_TOKEN", "rotated");
        // The keyring still holds "gone-soon" here, so the next start has to let the file's entry
        // override it.
        file.Set("AUTH_SAVED_PASSWORD", "");
        using (var store = Open(dir.File("w"), file))
        {
            Assert.Equal("rotated", store.Get("AUTH_REFRESH_TOKEN"));
            Assert.Null(store.Get("AUTH_SAVED_PASSWORD"));
            Assert.Null(file.Get("AUTH_REFRESH_TOKEN"));
            Assert.True(store.Drain(TimeSpan.FromSeconds(10)));
        }

        // With an empty file again, this shows that the newer token and the delete were carried
        // into the keyring and not just answered from the file.
        using var again = Open(dir.File("w"), new MemoryCredentialStore());
        Assert.Equal("rotated", again.Get("AUTH_REFRESH_TOKEN"));
        Assert.Null(again.Get("AUTH_SAVED_PASSWORD"));
    }

    /// <summary>
    /// No address, a socket path that does not exist, and a port where no bus is expected. The test
    /// turns the null into an empty string before it reaches the constructor.
    /// </summary>
    public static TheoryData<string?> NoKeyring => new() { null, "unix:path=/nonexistent/kolvane-bus", "tcp:host=127.0.0.1,port=1" };

    [Theory]
    [MemberData(nameof(NoKeyring))]
    public void Without_a_keyring_the_encrypted_file_keeps_the_secrets(string? address)
    {
        using var dir = new TempDir();
        var file = new MemoryCredentialStore();
        // The answer limit of 2 seconds is shorter than the 5 second wait below, so even a
        // connection that uses it up is decided in time.
        using var store = new KeyringCredentialStore(dir.File("x"), file, Known, address ?? "", TimeSpan.FromSeconds(2));
        Assert.True(store.WaitUntilReady(TimeSpan.FromSeconds(5)));
        Assert.False(store.UsesKeyring);
        Assert.True(store.Set("AUTH_REFRESH_TOKEN", "t"));
        Assert.Equal("t", file.Get("AUTH_REFRESH_TOKEN"));
        Assert.Equal("t", store.Get("AUTH_REFRESH_TOKEN"));
    }

    [Fact]
    public void A_keyring_that_does_not_answer_within_the_limit_leaves_the_file_in_charge_without_holding_up_the_caller()
    {
        // A listener that accepts the connection and never speaks: a hung bus.
        var hung = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, and the number is known only after Start.
        // Nothing here needs to accept: the system completes the connection from the listen
        // backlog.
        hung.Start();
        try
        {
            using var dir = new TempDir();
            var file = new MemoryCredentialStore();
            var watch = Stopwatch.StartNew();
            using var store = new KeyringCredentialStore(dir.File("h"), file, Known,
                $"tcp:host=127.0.0.1,port={((System.Net.IPEndPoint)hung.LocalEndpoint).Port}", TimeSpan.FromSeconds(3));
            Assert.True(watch.ElapsedMilliseconds < 1000, $"the constructor took {watch.ElapsedMilliseconds} ms"); // far below the answer limit it would wait for if it blocked
            // Still open, since the silent bus has up to 3 seconds to answer and less than one has
            // passed.
            Assert.False(store.IsReady);
            Assert.True(store.Set("AUTH_REFRESH_TOKEN", "early")); // before the decision: kept and replayed
            Assert.Equal("early", store.Get("AUTH_REFRESH_TOKEN"));
            Assert.True(store.WaitUntilReady(TimeSpan.FromSeconds(5)));
            Assert.False(store.UsesKeyring);
            // The value set before the decision must have reached the file once the file was
            // chosen.
            Assert.Equal("early", file.Get("AUTH_REFRESH_TOKEN"));
        }
        finally
        {
            // The store is disposed at the end of the try block, so the listener outlives it.
            hung.Stop();
        }
    }
}
