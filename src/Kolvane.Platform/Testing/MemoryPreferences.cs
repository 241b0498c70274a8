namespace Kolvane.Platform.Testing;

/// <summary>Preferences held in memory; counts flushes so tests can see that a write was made durable.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public IReadOnlyDictionary<string, object> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value ?? "";

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>Makes every flush report that storage did not keep the values (a file that cannot be written).</summary>
    public bool RefuseWrites { get; set; }

    public void Flush() => FlushCount++;

    public bool TryFlush()
    {
        Flush();
        return !RefuseWrites;
    }
}
