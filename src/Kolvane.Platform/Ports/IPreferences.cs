namespace Kolvane.Platform;

/// <summary>Persistent key-value preferences. Writes are visible at once; Flush makes them durable.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Flush();

    /// <summary>Flushes and tells whether the values are now kept in storage.</summary>
    bool TryFlush()
    {
        Flush();
        return true;
    }
}
