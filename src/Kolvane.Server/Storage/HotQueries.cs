using Kolvane.Server.Api;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Storage;

/// <summary>
/// The queries of every synchronising request, compiled once instead of translated each time. One instance
/// per server: a compiled query keeps the provider it first ran on.
/// </summary>
public sealed class HotQueries
{
    public readonly Func<KolvaneDbContext, string, long, Task<AccessTokenMatch?>> LiveAccessToken =
        EF.CompileAsyncQuery((KolvaneDbContext db, string hash, long now) => db.AccessTokens
            .Where(t => t.TokenHash == hash && t.RevokedAt == null && t.ExpiresAt > now)
            .Select(t => new AccessTokenMatch(t.UserId, t.FamilyId, t.ExpiresAt))
            .SingleOrDefault());

    public readonly Func<KolvaneDbContext, int, Task<StoredPrefs?>> Prefs =
        EF.CompileAsyncQuery((KolvaneDbContext db, int id) => db.Users
            .Where(u => u.Id == id)
            .Select(u => new StoredPrefs(new ApiUserPrefsResponse(u.GameSettings, u.UserGames, u.LocalImportDone), u.PrefsVersion))
            .SingleOrDefault());
}

/// <summary>A user's prefs as GET answers them, with the version their ETag names.</summary>
public sealed record StoredPrefs(ApiUserPrefsResponse Prefs, long Version);
