namespace Kolvane.Server.Storage;

/// <summary>One account with its synchronised preferences. Times are Unix milliseconds (UTC).</summary>
public sealed class UserRecord
{
    public int Id { get; set; }

    public string UserName { get; set; } = "";

    /// <summary>Upper-case form; the unique index on it makes names unique without regard to letter case.</summary>
    public string UserNameKey { get; set; } = "";

    public string Email { get; set; } = "";

    public string EmailKey { get; set; } = "";

    public string PasswordHash { get; set; } = "";

    public bool EmailVerified { get; set; }

    public long CreatedAt { get; set; }

    public string TermsVersion { get; set; } = "";

    public long? TermsAcceptedAt { get; set; }

    public bool NewsletterOptIn { get; set; }

    public bool LocalImportDone { get; set; }

    public string GameSettings { get; set; } = "{}";

    public string UserGames { get; set; } = "{}";

    /// <summary>
    /// Changes with every write of the two blobs (a random value, so a database restored from a backup never
    /// hands out a version a client saw of another copy); the prefs' ETag. 0 until the first write.
    /// </summary>
    public long PrefsVersion { get; set; }
}
