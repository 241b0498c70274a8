using System.Globalization;
using Microsoft.Net.Http.Headers;

namespace Kolvane.Server.Api;

/// <summary>
/// The stored prefs' version as an entity tag, and the If-Match that names the version a write was based on.
/// The tag is strong: it names one exact pair of blobs, and If-Match compares strongly, so a weak tag could
/// never match there anyway.
/// </summary>
public static class PrefsETag
{
    /// <summary>At most this many tags in one If-Match; a client has one version to name.</summary>
    public const int MaxTags = 8;

    public static string Format(long version) => "\"" + version.ToString("x16", CultureInfo.InvariantCulture) + "\"";

    /// <summary>A fresh version for a write: random, never 0 (the version of prefs never written).</summary>
    public static long Next() => Random.Shared.NextInt64(1, long.MaxValue);

    public static void Set(HttpResponse response, long version) => response.Headers.ETag = Format(version);

    /// <summary>
    /// The versions an If-Match allows: null without the header or for "*" (the prefs always exist while the
    /// account does), else the versions named, which may be none (weak or foreign tags match nothing).
    /// </summary>
    public static (long[]? Allowed, IResult? Error) ReadIfMatch(HttpRequest request)
    {
        var header = request.Headers.IfMatch;
        if (header.Count == 0)
        {
            return (null, null);
        }

        if (!EntityTagHeaderValue.TryParseStrictList(header, out var tags) || tags.Count == 0)
        {
            return (null, ApiErrors.BadRequest("If-Match must be \"*\" or a list of entity tags"));
        }

        if (tags.Any(t => t.Equals(EntityTagHeaderValue.Any)))
        {
            return (null, null);
        }

        if (tags.Count > MaxTags)
        {
            return (null, ApiErrors.BadRequest($"If-Match may name at most {MaxTags} entity tags"));
        }

        var allowed = new List<long>();
        foreach (var tag in tags)
        {
            if (!tag.IsWeak && TryParse(tag.Tag.Value, out var version) && !allowed.Contains(version))
            {
                allowed.Add(version);
            }
        }

        return ([.. allowed], null);
    }

    private static bool TryParse(string? quoted, out long version)
    {
        version = 0;
        return quoted is { Length: 18 } && quoted[0] == '"' && quoted[^1] == '"'
            && long.TryParse(quoted.AsSpan(1, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out version);
    }
}
