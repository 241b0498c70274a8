using Kolvane.Core.Config;

namespace Kolvane.Core.FirstRun;

/// <summary>The languages the first start offers, in their display order, each labelled in its own language.</summary>
public static class LanguageOptions
{
    public static IReadOnlyList<(string Code, string Label)> All { get; } =
    [
        ("en", "English"),
        ("de", "Deutsch"),
        ("it", "Italiano"),
        ("ru", "Русский"),
        ("fr", "Français"),
        ("es", "Español"),
    ];

    /// <summary>The position of the (normalised) code in the list; English for an unknown one.</summary>
    public static int IndexOf(string? code)
    {
        var normalized = GameSettings.NormalizeLanguageCode(code);
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i].Code == normalized)
            {
                return i;
            }
        }

        return 0;
    }
}
