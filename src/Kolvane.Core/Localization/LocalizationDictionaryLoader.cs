using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Core.Localization;

/// <summary>Reads one language's dictionary resource: a JSON object whose string members are the entries.</summary>
public static class LocalizationDictionaryLoader
{
    public const string ResourcePathPrefix = "Localization/Vant/";

    /// <summary>
    /// The entries of the dictionary for <paramref name="languageCode"/>. A missing, unreadable or broken
    /// resource gives an empty dictionary and a warning; it never throws.
    /// </summary>
    public static Dictionary<string, string> Load(IResources resources, string languageCode)
    {
        var path = ResourcePathPrefix + languageCode;
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);

        string? text;
        try
        {
            text = resources.LoadText(path);
        }
        catch (Exception ex)
        {
            // An unreadable file is treated like a missing one: the game keeps running on the fallback.
            GameLog.Warning("HexLocalization: failed to load Resources/" + path + ": " + ex.Message);
            return entries;
        }

        if (text is null)
        {
            GameLog.Warning("HexLocalization: missing dictionary at Resources/" + path);
            return entries;
        }

        try
        {
            using var document = JsonDocument.Parse(StripByteOrderMark(text));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                GameLog.Warning("HexLocalization: invalid dictionary JSON at Resources/" + path);
                return entries;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String)
                {
                    // A later member with the same name wins.
                    entries[member.Name] = member.Value.GetString() ?? string.Empty;
                }
            }
        }
        catch (JsonException ex)
        {
            GameLog.Warning("HexLocalization: failed to parse Resources/" + path + ": " + ex.Message);
            entries.Clear();
        }

        return entries;
    }

    private static string StripByteOrderMark(string text) =>
        text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
}
