namespace Kolvane.Server.Hosting;

public sealed class TokenOptions
{
    public TimeSpan AccessLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan RefreshLifetime { get; set; } = TimeSpan.FromDays(30);

    public TimeSpan VerificationLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>
    /// A rotated refresh token presented again within this time gets a sibling instead of revoking the family:
    /// the game may refresh from two requests at once with the same token.
    /// </summary>
    public TimeSpan RefreshReuseGrace { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a checked access token is trusted without asking the database again; zero turns this off. It is
    /// also how late another instance on the same database may still take a token logged out elsewhere.
    /// </summary>
    public TimeSpan AccessCacheTime { get; set; } = TimeSpan.FromSeconds(1);
}
