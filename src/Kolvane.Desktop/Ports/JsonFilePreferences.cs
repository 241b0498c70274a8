using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Preferences as one JSON object in a file: numbers are integer values, strings are string values. A flush writes
/// a temporary file, syncs it to disk and renames it over the old one, so a crash leaves the old or the new file.
/// A file that does not read is moved aside, never overwritten.
/// </summary>
public sealed class JsonFilePreferences : IPreferences
{
    private readonly string path;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;

    // Set when the file on disk could be neither read nor moved aside: writing would replace the user's only copy.
    private bool keepFileAsItIs;

    public JsonFilePreferences(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Put(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public void Flush() => TryFlush();

    public bool TryFlush()
    {
        if (keepFileAsItIs)
        {
            if (dirty)
            {
                GameLog.Error($"Preferences: not writing {Path.GetFileName(path)}, which could not be read at start; this session's changes are not kept");
            }
            return false;
        }

        if (!dirty)
        {
            return true;
        }

        try
        {
            AtomicFile.Write(path, Serialize());
            dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Preferences: could not write {Path.GetFileName(path)}: {ex.Message}");
            return false;
        }
    }

    private void Put(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var old) || !old.Equals(value))
        {
            values[key] = value;
            dirty = true;
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (value is int i)
                {
                    w.WriteNumber(key, i);
                }
                else
                {
                    w.WriteString(key, (string)value);
                }
            }

            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Preferences: could not read {Path.GetFileName(path)}: {ex.Message}; starting with defaults and leaving the file as it is");
            keepFileAsItIs = true;
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not a JSON object");
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        values[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        values[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        GameLog.Warning($"Preferences: ignoring key {p.Name} of kind {p.Value.ValueKind}");
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not valid UTF-16 (a lone surrogate escape).
            values.Clear();
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                GameLog.Warning($"Preferences: {Path.GetFileName(path)} is not valid JSON ({ex.Message}); moved it aside to {Path.GetFileName(aside)} and started with defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                GameLog.Error($"Preferences: {Path.GetFileName(path)} is not valid JSON and could not be moved aside ({moveError.Message}); starting with defaults and leaving the file as it is");
                keepFileAsItIs = true;
            }
        }
    }
}
