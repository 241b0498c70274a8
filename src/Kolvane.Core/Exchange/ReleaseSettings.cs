using Kolvane.Platform;

namespace Kolvane.Core.Exchange;

/// <summary>
/// The addresses a build points its players to, from the "release_settings" resource: the product web site,
/// the share links' landing site, the project's own page and (read by <see cref="Auth.GServerAPIConfig"/>) the
/// game server. A value that is empty, missing or not an http(s) origin means there is none, and the game then
/// shows no link to it.
/// </summary>
public static class ReleaseSettings
{
    public const string ResourceName = "release_settings";

    /// <summary>The product's web site; empty when the release names none.</summary>
    public static string ProductWebSiteBase => Current.ProductWebSiteBase;

    /// <summary>The site share links land on; empty when the release names none.</summary>
    public static string ShareLinkBase => Current.ShareLinkBase;

    /// <summary>The project's own page (its repository or home page); empty when the release names none.</summary>
    public static string ProjectUrl => Current.ProjectUrl;

    // Kept per game, as its ports are: read once at start, and tests side by side each have their own.
    private static Sites Current => PlatformContext.Current.Slot(() => Sites.None);

    /// <summary>Reads the resource and sets the product site and the share links' landing site from it.</summary>
    public static void Load(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadText(ResourceName);
        PlatformContext.Current.SetSlot(new Sites(
            WebAddress(Value(text, "PRODUCT_WEB_SITE_BASE")),
            WebAddress(Value(text, "SHARE_LINK_BASE")),
            WebAddress(Value(text, "PROJECT_URL"))));
    }

    /// <summary>Back to a build that names nothing (tests).</summary>
    public static void Reset() => PlatformContext.Current.SetSlot(Sites.None);

    /// <summary>The value of KEY=VALUE in the settings text; null when the key is not there, "" when it is empty.</summary>
    public static string? Value(string? text, string key)
    {
        string? found = null;
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim();
            var eq = line.IndexOf('=');
            if (line.StartsWith('#') || eq <= 0 || line[..eq].Trim() != key)
            {
                continue;
            }

            found = line[(eq + 1)..].Trim();
        }

        return found;
    }

    // Only a plain http(s) address reaches a link; anything else is as if none were set.
    private static string WebAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" && uri.Host.Length > 0
            && uri.UserInfo.Length == 0 && uri.Query.Length == 0 && uri.Fragment.Length == 0
            ? value!.TrimEnd('/')
            : "";

    private sealed record Sites(string ProductWebSiteBase, string ShareLinkBase, string ProjectUrl)
    {
        public static readonly Sites None = new("", "", "");
    }
}
