using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Preferences as one JSON object in a file: numbers are integer values, strings are string values. A flush writes
/// a temporary file, syncs it to disk and renames it over the old one, so a crash leaves the old or the new file.
/// A file that does not read is moved aside, never overwritten; a file this session may not replace (unreadable,
/// read-only) is left as it is and the session's changes are refused with one log line. Every flush re-reads the
/// file under a lock shared with other writers (another game, a tool, a sync) and writes only the keys this
/// session changed, so what another writer changed in the meantime stays. The jobs are apart: the file as read
/// (<see cref="PreferencesFile"/>), the values in memory (<see cref="PreferencesValues"/>) and the merged flush
/// under the lock (<see cref="PreferencesFlush"/>).
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    /// <summary>Larger files are set aside as damaged: reading one costs many times its size in memory.</summary>
    public const long DefaultMaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Another writer holds the lock for one read and one write of the file: milliseconds.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(2);

    /// <summary>The lock file beside the preferences file (it stays: removing it would let two writers hold two locks).</summary>
    public const string LockSuffix = ".lock";

    private readonly PreferencesFile file;
    private readonly PreferencesValues values;
    private readonly PreferencesFlush flush;

    public JsonFilePreferences(string path)
        : this(path, DefaultMaxFileBytes)
    {
    }

    /// <param name="lockWait">How long a flush waits for another writer's lock before it fails (and is tried again at the next flush).</param>
    /// <param name="mergeFor">
    /// For a key, a merge of (this session's base, this session's value, the file's value) into the value to write,
    /// used when another writer changed the key too; null keeps this session's value. The games trees by default.
    /// </param>
    public JsonFilePreferences(string path, long maxFileBytes, TimeSpan? lockWait = null, Func<string, Func<string?, string, string, string?>?>? mergeFor = null)
    {
        var merges = mergeFor ?? GamesTreeMerge.For;
        file = new PreferencesFile(path, maxFileBytes);
        values = new PreferencesValues(merges);
        flush = new PreferencesFlush(file, values, lockWait ?? DefaultLockWait, merges);
        PreferencesFile.RemoveStaleTemporaries(path);
        if (file.ReadAtStart() is { } read)
        {
            values.Loaded(read);
        }
    }

    public string FilePath => file.FilePath;

    public bool HasKey(string key) => values.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => values.Put(key, value);

    public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

    public void SetString(string key, string value) => values.Put(key, value ?? "");

    public void DeleteKey(string key) => values.Delete(key);

    public void Flush() => TryFlush();

    /// <summary>Never throws: a flush runs from the frame loop, and a failed one leaves the file as it was.</summary>
    public bool TryFlush() => flush.TryFlush();
}
