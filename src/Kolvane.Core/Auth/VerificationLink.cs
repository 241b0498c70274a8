using System.Text.RegularExpressions;

namespace Kolvane.Core.Auth;

/// <summary>
/// A "kolvane:verify?code=..." link (also "kolvane://verify?code=..."): it opens the game on the verify form with the
/// code filled in. Only a code of the server's alphabet is taken, so a link cannot put anything else into the form.
/// </summary>
public static partial class VerificationLink
{
    public static bool TryGetCode(string? url, out string code)
    {
        code = "";
        return !string.IsNullOrWhiteSpace(url) && TryMatch(url.Trim(), ref code);
    }

    // Apart, so that a start without a link does not load the expression library.
    private static bool TryMatch(string url, ref string code)
    {
        var m = Link().Match(url);
        if (!m.Success)
        {
            return false;
        }

        code = m.Groups["code"].Value;
        return true;
    }

    [GeneratedRegex(@"^kolvane:(//)?verify/?\?(?:[^#]*&)?code=(?<code>[A-Za-z0-9_-]{16,128})(?:&[^#]*)?$", RegexOptions.IgnoreCase)]
    private static partial Regex Link();
}
