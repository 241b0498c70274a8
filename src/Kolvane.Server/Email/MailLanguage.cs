using Microsoft.Net.Http.Headers;

namespace Kolvane.Server.Email;

/// <summary>The language a mail is written in: the one the game names, else the browser's first known one, else English.</summary>
public static class MailLanguage
{
    public const string Fallback = "en";

    public static readonly IReadOnlyList<string> Known = ["en", "de", "it", "ru", "fr", "es"];

    public static string Pick(string? named, HttpRequest? request)
    {
        if (Normalize(named) is { } code)
        {
            return code;
        }

        if (request is not null && StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptLanguage, out var accepted))
        {
            foreach (var language in accepted.OrderByDescending(a => a.Quality ?? 1))
            {
                if (Normalize(language.Value.Value) is { } fromHeader)
                {
                    return fromHeader;
                }
            }
        }

        return Fallback;
    }

    /// <summary>"de", "de-AT" and "DE_at" are German; anything unknown is null.</summary>
    public static string? Normalize(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var primary = code.Trim().Split('-', '_')[0].ToLowerInvariant();
        return Known.Contains(primary) ? primary : null;
    }
}
