using System.Text.RegularExpressions;

namespace Kolvane.Core.Tests.Localization;

/// <summary>
/// Finds the localisation keys that C# source names: literals passed to the lookups of HexLocalization,
/// "@" keypad tokens, and any literal that has the shape of a key of one of the families.
/// </summary>
internal static partial class KeyReferenceScanner
{
    private const string Families =
        "auth|settings|menu|overlay|panel|msg|clipboard|io|dialog|choice|startup|agreement|user_agreement|" +
        "device_agreement|language_select|offline_sync|tutorial|about";

    // File names such as "settings.json" have the shape of a key but are none.
    private static readonly HashSet<string> fileExtensions = new(StringComparer.OrdinalIgnoreCase)
    {
        "json", "txt", "html", "htm", "md", "png", "jpg", "xml", "cs", "ttf", "otf", "log", "db", "csv",
    };

    [GeneratedRegex(@"HexLocalization\s*\.\s*(?:Get|Format)\s*\(\s*""([^""\\]*)""")]
    private static partial Regex LookupCall();

    [GeneratedRegex(@"HexLocalization\s*\.\s*(?:ResolveDisplayText|ResolvePurpose)\s*\(\s*""@([^""\\]*)""")]
    private static partial Regex TokenCall();

    [GeneratedRegex(@"""@?((?:" + Families + @")(?:\.[A-Za-z0-9_]+)+)""")]
    private static partial Regex KeyShapedLiteral();

    public static IEnumerable<string> Scan(string source)
    {
        foreach (Match m in LookupCall().Matches(source))
        {
            yield return m.Groups[1].Value;
        }

        foreach (Match m in TokenCall().Matches(source))
        {
            yield return m.Groups[1].Value;
        }

        foreach (Match m in KeyShapedLiteral().Matches(source))
        {
            var key = m.Groups[1].Value;
            if (!fileExtensions.Contains(key[(key.LastIndexOf('.') + 1)..]))
            {
                yield return key;
            }
        }
    }
}
