using System.Text.Json;
using Kolvane.Server.Email;

namespace Kolvane.Server.Pages;

/// <summary>
/// The game's own localisation dictionaries, shipped next to the server: the help section and the legal links
/// say on the web what the game says in its tutorial and about box.
/// </summary>
public static class GameTexts
{
    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> dictionaries = new(Load);

    public static string Get(string language, string key) =>
        dictionaries.Value.TryGetValue(language, out var words) && words.TryGetValue(key, out var text) ? text
        : dictionaries.Value.TryGetValue(MailLanguage.Fallback, out var english) && english.TryGetValue(key, out var fallback) ? fallback
        : "";

    private static Dictionary<string, Dictionary<string, string>> Load()
    {
        var all = new Dictionary<string, Dictionary<string, string>>();
        foreach (var language in MailLanguage.Known)
        {
            var file = Path.Combine(AppContext.BaseDirectory, "resources", "Localization", "Vant", language + ".json");
            if (File.Exists(file))
            {
                all[language] = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? [];
            }
        }

        return all;
    }
}
