namespace Kolvane.Core.Localization;

/// <summary>
/// The interface languages that ship a dictionary, in display order, and the normalisation of a stored code.
/// Kept here so the localisation does not depend on the settings type; the rule is the same exact,
/// case-sensitive match with "en" as the fallback.
/// </summary>
public static class LocalizationLanguages
{
    public const string FallbackCode = "en";

    public static IReadOnlyList<string> SupportedCodes { get; } = ["en", "de", "it", "ru", "fr", "es"];

    /// <summary>The supported code equal to <paramref name="code"/>; "en" for null, blank or unknown codes.</summary>
    public static string Normalize(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return FallbackCode;
        }

        foreach (var supported in SupportedCodes)
        {
            if (string.Equals(supported, code, StringComparison.Ordinal))
            {
                return supported;
            }
        }

        return FallbackCode;
    }
}
