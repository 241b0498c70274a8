namespace Kolvane.Desktop.Ports;

/// <summary>
/// The preferences in memory: the values as this session sees them, the keys it changed since the last flush,
/// and for each merged key the value it last read or wrote itself (what its own changes are measured from).
/// </summary>
internal sealed class PreferencesValues(Func<string, Func<string?, string, string, string?>?> mergeFor)
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    // The keys this session set (their value) or deleted (null) since the last flush.
    private readonly Dictionary<string, object?> changed = new(StringComparer.Ordinal);

    // Per merged key, the value this session last read or wrote itself: what its own changes are measured from.
    private readonly Dictionary<string, string> ownBase = new(StringComparer.Ordinal);

    public bool HasChanges => changed.Count > 0;

    public IReadOnlyDictionary<string, object?> Changed => changed;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var old) || !old.Equals(value))
        {
            values[key] = value;
            changed[key] = value;
        }
    }

    public void Delete(string key)
    {
        if (values.Remove(key))
        {
            changed[key] = null;
        }
    }

    /// <summary>The value this session last read or wrote itself for a merged key, or null.</summary>
    public string? BaseOf(string key) => ownBase.GetValueOrDefault(key);

    /// <summary>All values as this session sees them now.</summary>
    public Dictionary<string, object> Snapshot() => new(values, StringComparer.Ordinal);

    /// <summary>What the file held at the start.</summary>
    public void Loaded(Dictionary<string, object> read)
    {
        foreach (var (key, value) in read)
        {
            values[key] = value;
            if (value is string text && mergeFor(key) is not null)
            {
                ownBase[key] = text;
            }
        }
    }

    /// <summary>The file now holds <paramref name="written"/>: what other writers changed is this session's view too.</summary>
    public void Flushed(Dictionary<string, object> written)
    {
        values.Clear();
        foreach (var (key, value) in written)
        {
            values[key] = value;
        }

        foreach (var (key, value) in changed)
        {
            if (value is string own && mergeFor(key) is not null)
            {
                ownBase[key] = own;
            }
            else
            {
                ownBase.Remove(key);
            }
        }

        changed.Clear();
    }
}
