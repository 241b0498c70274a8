using Kolvane.Platform;
using Tmds.DBus.Protocol;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Secrets in the desktop's keyring (the Secret Service over D-Bus), with the encrypted file as the fallback when no
/// keyring answers within 2 s, or the keyring is locked. Entries carry the data folder, so two games with different
/// data folders keep two sessions. Reads come from a copy in memory and writes go to the keyring in the background
/// in order, so a slow keyring never holds up a frame. At the end of the game the store waits at most
/// <see cref="ExitLimit"/> for the keyring; whatever it has not taken by then goes to the encrypted file, which hands
/// it to the keyring at the next start, so a slow keyring never holds up the close and never loses a write.
/// </summary>
public sealed class KeyringCredentialStore : ICredentialStore, IDisposable
{
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(2);

    /// <summary>How long the end of the game waits for the keyring; the whole close must stay under a second.</summary>
    public static readonly TimeSpan ExitLimit = TimeSpan.FromMilliseconds(250);

    private readonly ICredentialStore fallback;
    private readonly string dataFolder;
    private readonly IReadOnlyList<string> knownKeys;
    private readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    private readonly List<(string Key, string? Value)> early = new();
    private readonly object gate = new();
    private readonly Task ready;
    // The last value handed to the keyring per key and not yet taken by it, with the number of its write.
    private readonly Dictionary<string, (long Write, string? Value)> untaken = new(StringComparer.Ordinal);
    private readonly TimeSpan exitLimit;
    private Task writes = Task.CompletedTask;
    private ISecretKeyring? keyring;
    private long writeCount;
    private volatile bool isReady;
    private bool closed;

    /// <param name="knownKeys">Entries moved from the file into the keyring once the keyring answers.</param>
    public KeyringCredentialStore(string dataFolder, ICredentialStore fallback, IReadOnlyList<string> knownKeys, string? busAddress = null,
        TimeSpan? answerLimit = null)
        : this(dataFolder, fallback, knownKeys, OpenBus(busAddress ?? DBusAddress.Session), answerLimit, null)
    {
    }

    /// <param name="open">Opens the keyring; null when there is none.</param>
    internal KeyringCredentialStore(string dataFolder, ICredentialStore fallback, IReadOnlyList<string> knownKeys,
        Func<Task<ISecretKeyring?>> open, TimeSpan? answerLimit, TimeSpan? exitLimit)
    {
        this.dataFolder = Path.GetFullPath(dataFolder);
        this.fallback = fallback;
        this.knownKeys = knownKeys;
        this.exitLimit = exitLimit ?? ExitLimit;
        ready = Task.Run(() => ConnectAsync(open, answerLimit ?? AnswerLimit));
    }

    public bool IsReady => isReady;

    /// <summary>True when the secrets live in the keyring, false when in the file (known once ready).</summary>
    public bool UsesKeyring => keyring is not null;

    /// <summary>Waits until the store knows where its secrets live (tests; the game polls <see cref="IsReady"/>).</summary>
    public bool WaitUntilReady(TimeSpan limit) => ready.Wait(limit);

    /// <summary>Waits until every write so far has reached the keyring (tests, the end of the game).</summary>
    public bool Drain(TimeSpan limit)
    {
        Task pending;
        lock (gate)
        {
            pending = writes;
        }

        return pending.Wait(limit);
    }

    public string? Get(string key)
    {
        lock (gate)
        {
            if (!isReady)
            {
                // Not known yet where the secrets live: only what was written in this run.
                var last = early.LastOrDefault(e => e.Key == key);
                return last.Key is null ? null : last.Value;
            }

            if (keyring is null)
            {
                // An empty entry is a delete kept for the keyring.
                return fallback.Get(key) is { Length: > 0 } kept ? kept : null;
            }

            return cache.TryGetValue(key, out var v) ? v : null;
        }
    }

    public bool Set(string key, string value)
    {
        lock (gate)
        {
            if (!isReady)
            {
                early.Add((key, value));
                return true;
            }

            if (keyring is null)
            {
                return fallback.Set(key, value);
            }

            cache[key] = value;
            Enqueue(key, value);
            return true;
        }
    }

    public void Delete(string key)
    {
        lock (gate)
        {
            if (!isReady)
            {
                early.Add((key, null));
                return;
            }

            if (keyring is null)
            {
                fallback.Delete(key);
                return;
            }

            cache.Remove(key);
            Enqueue(key, null);
        }
    }

    public void Dispose()
    {
        var drained = Drain(exitLimit);
        lock (gate)
        {
            closed = true;
            if (!isReady)
            {
                // The keyring has not answered yet: this run's writes go to the file, which the next start reads.
                foreach (var (key, value) in early)
                {
                    fallback.Set(key, value ?? "");
                }

                early.Clear();
            }

            if (!drained)
            {
                GameLog.Info($"Credentials: the keyring has not taken {untaken.Count} entries in time; kept in the encrypted file");
                foreach (var (key, (_, value)) in untaken)
                {
                    fallback.Set(key, value ?? "");
                }

                untaken.Clear();
            }

            keyring?.Dispose();
        }
    }

    private static Func<Task<ISecretKeyring?>> OpenBus(string? address) =>
        async () => await SecretService.OpenAsync(address).ConfigureAwait(false);

    private Dictionary<string, string> Attributes(string key) => new(StringComparer.Ordinal)
    {
        ["application"] = "kolvane",
        ["data_folder"] = dataFolder,
        ["key"] = key,
    };

    private Dictionary<string, string> FolderAttributes() => new(StringComparer.Ordinal)
    {
        ["application"] = "kolvane",
        ["data_folder"] = dataFolder,
    };

    private async Task ConnectAsync(Func<Task<ISecretKeyring?>> openKeyring, TimeSpan limit)
    {
        ISecretKeyring? service = null;
        Dictionary<string, string>? stored = null;
        try
        {
            var open = Task.Run(async () =>
            {
                var s = await openKeyring().ConfigureAwait(false);
                if (s is null)
                {
                    return (s, (Dictionary<string, string>?)null);
                }

                return (s, await s.ReadAllAsync(FolderAttributes()).ConfigureAwait(false));
            });
            var finished = await Task.WhenAny(open, Task.Delay(limit)).ConfigureAwait(false);
            if (finished == open && open.IsCompletedSuccessfully)
            {
                (service, stored) = open.Result;
            }
            else if (open.IsFaulted)
            {
                var ex = open.Exception!.GetBaseException();
                GameLog.Info("Credentials: the desktop keyring cannot be used (" + ex.GetType().Name + ": " + ex.Message + ")");
            }
            else
            {
                // Too slow: whatever it finishes later is let go.
                _ = open.ContinueWith(t =>
                {
                    if (t.IsCompletedSuccessfully)
                    {
                        t.Result.s?.Dispose();
                    }
                }, TaskScheduler.Default);
            }
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or InvalidOperationException)
        {
            service = null;
        }

        lock (gate)
        {
            if (closed)
            {
                // The game has ended and put this run's writes in the file.
                service?.Dispose();
                isReady = true;
                return;
            }

            if (service is not null && stored is not null)
            {
                keyring = service;
                foreach (var (k, v) in stored)
                {
                    cache[k] = v;
                }

                // Secrets in the file are newer than the keyring's: a run without a keyring, or a keyring write that
                // failed, left them there. They move into the keyring (a rotated refresh token must never lose to
                // the one it replaced).
                foreach (var key in knownKeys)
                {
                    if (fallback.Get(key) is { } newer)
                    {
                        // An empty entry marks a delete the keyring did not take.
                        if (newer.Length == 0)
                        {
                            cache.Remove(key);
                            Enqueue(key, null);
                        }
                        else
                        {
                            cache[key] = newer;
                            Enqueue(key, newer);
                        }

                        fallback.Delete(key);
                    }
                }

                GameLog.Info("Credentials: kept in the desktop keyring");
            }
            else
            {
                service?.Dispose();
                GameLog.Info("Credentials: no desktop keyring answered; kept in the encrypted file");
            }

            isReady = true;
            foreach (var (key, value) in early)
            {
                if (value is null)
                {
                    Delete(key);
                }
                else
                {
                    Set(key, value);
                }
            }

            early.Clear();
        }
    }

    // Called under the lock: writes keep their order, one after the other, off the frame thread.
    private void Enqueue(string key, string? value)
    {
        var service = keyring!;
        var write = ++writeCount;
        untaken[key] = (write, value);
        writes = writes.ContinueWith(async _ =>
        {
            try
            {
                if (value is null)
                {
                    await service.DeleteAsync(Attributes(key)).WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
                }
                else
                {
                    await service.StoreAsync("Kolvane " + key, Attributes(key), value).WaitAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
                }

                Taken(key, write);
            }
            catch (Exception ex)
            {
                GameLog.Warning($"Credentials: the keyring did not take entry {key} ({ex.GetType().Name}); kept in the encrypted file");
                // The file keeps it until the keyring takes it at a later start; a delete is kept as an empty entry.
                fallback.Set(key, value ?? "");
                Taken(key, write);
            }
        }, TaskScheduler.Default).Unwrap();
    }

    private void Taken(string key, long write)
    {
        lock (gate)
        {
            if (untaken.TryGetValue(key, out var last) && last.Write == write)
            {
                untaken.Remove(key);
            }
        }
    }
}

/// <summary>The keyring calls the store makes; the Secret Service in the game, a stand-in in tests.</summary>
internal interface ISecretKeyring : IDisposable
{
    Task<Dictionary<string, string>> ReadAllAsync(IReadOnlyDictionary<string, string> attributes);

    Task StoreAsync(string label, IReadOnlyDictionary<string, string> attributes, string secret);

    Task DeleteAsync(IReadOnlyDictionary<string, string> attributes);
}
