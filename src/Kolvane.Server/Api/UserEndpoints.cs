/*
 * Serves the signed-in user's profile, game preferences, one-time import of local data and
 * acceptance of the terms. BearerAuthFilter runs before each handler, which then takes the user's
 * id from the request context. Both preference writes follow one path: read If-Match, read the
 * body, draw a new version, write under the condition, then echo the body with the new ETag. A
 * write that stored nothing ends in RefusedAsync, apart from a repeated import, which is a
 * conflict. The import and the terms update enter WriteGate only around their single update
 * statement.
 */
using Kolvane.Server.Accounts;
using Kolvane.Server.Operations;
using Kolvane.Server.Security;
using Kolvane.Server.Storage;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Api;

/// <summary>
/// The endpoints under "/users/me". The user is always the owner of the access token: no path or body
/// names a user, so nobody reaches another's row.
/// </summary>
public static class UserEndpoints
{
    public static void MapUserEndpoints(this RouteGroupBuilder api)
    {
        // The filter sits on the group, so a route added to it is authenticated without further
        // code; one mapped on api directly would have no user id to read.
        var me = api.MapGroup("/users/me").AddEndpointFilter<BearerAuthFilter>();
        me.MapGet("", GetProfile);
        me.MapGet("/prefs", GetPrefs);
        me.MapPut("/prefs", PutPrefs);
        me.MapPost("/prefs/import-local", ImportLocal);
        me.MapPost("/accept-terms", AcceptTerms);
    }

    private static async Task<IResult> GetProfile(HttpContext context, KolvaneDbContext db)
    {
        var user = await FindAsync(db, BearerAuthFilter.UserId(context));
        return user is null ? Gone() : ProfileAnswer(user);
    }

    private static async Task<IResult> GetPrefs(HttpContext context, KolvaneDbContext db, HotQueries queries)
    {
        var prefs = await queries.Prefs(db, BearerAuthFilter.UserId(context));
        return prefs is null ? Gone() : Current(context, prefs, StatusCodes.Status200OK);
    }

    private static async Task<IResult> PutPrefs(HttpContext context, KolvaneDbContext db, HotQueries queries, LargeBodyGate bodies)
    {
        // Read before the body, so a request with a refused header is answered without its body
        // being read.
        var (expected, refused) = PrefsETag.ReadIfMatch(context.Request);
        if (refused is not null)
        {
            return refused;
        }

        var (body, error) = await PrefsBody.ReadAsync(context, bodies);
        if (body is null)
        {
            return error!;
        }

        var id = BearerAuthFilter.UserId(context);
        string settings = body.GameSettings, games = body.UserGames;
        // Drawn before the write because the same value goes into the row and into the ETag of the
        // answer.
        var version = PrefsETag.Next();
        // Null means no row was written; true or false is the account's import mark, passed on in
        // the echo. A false is therefore a success.
        bool? done = null;
        // Null expected means an unconditional write, an empty array a condition no version can
        // meet. With null the write runs, with [7] it runs only against version 7, and with [] it
        // is skipped, leaving done null for the refusal below.
        if (expected is not { Length: 0 })
        {
            // On SQLite the batcher lets queued writes share a commit; PostgreSQL takes them as they come.
            var batcher = context.RequestServices.GetService<SqlitePrefsBatcher>();
            done = batcher is not null
                ? await batcher.WriteAsync(id, settings, games, version, expected)
                : await PrefsWrite.RunAsync(db, id, settings, games, version, expected);
        }

        if (done is null)
        {
            return await RefusedAsync(context, db, queries, id, expected);
        }

        ServerMetrics.PrefsWritten(settings, games);
        PrefsETag.Set(context.Response, version);
        return new PrefsEcho(body, done.Value);
    }

    /// <summary>
    /// Works once per account, unlike PutPrefs: the update also demands that the import mark is
    /// unset, and sets it. It goes through db under the gate, not through the batcher.
    /// </summary>
    private static async Task<IResult> ImportLocal(HttpContext context, KolvaneDbContext db, HotQueries queries, WriteGate gate, LargeBodyGate bodies)
    {
        var (expected, refused) = PrefsETag.ReadIfMatch(context.Request);
        if (refused is not null)
        {
            return refused;
        }

        // The body is read before the gate is entered, so a slow upload does not hold up other
        // writers.
        var (body, error) = await PrefsBody.ReadAsync(context, bodies);
        if (body is null)
        {
            return error!;
        }

        var id = BearerAuthFilter.UserId(context);
        string settings = body.GameSettings, games = body.UserGames;
        var version = PrefsETag.Next();
        // One statement checks and sets the mark (and the version), so two imports at once cannot both get through.
        var changed = 0;
        if (expected is not { Length: 0 })
        {
            using (await gate.EnterAsync())
            {
                var row = db.Users.Where(u => u.Id == id && !u.LocalImportDone);
                if (expected is not null)
                {
                    // Added to the same statement's WHERE clause, so no other write can slip in
                    // between comparing the version and replacing it.
                    row = row.Where(u => expected.Contains(u.PrefsVersion));
                }

                // Runs at once as a single UPDATE and returns the number of rows changed; 0 means
                // that the id, the mark or the version did not match.
                changed = await row.ExecuteUpdateAsync(s => s
                        .SetProperty(u => u.GameSettings, settings)
                        .SetProperty(u => u.UserGames, games)
                        .SetProperty(u => u.PrefsVersion, version)
                        .SetProperty(u => u.LocalImportDone, true));
            }
        }

        if (changed == 0)
        {
            // The cast to bool? tells a missing row (null) from an unset mark (false). True gives
            // the conflict, even if the version was stale too; false and null go to RefusedAsync,
            // which answers 412 or 401.
            var imported = await db.Users.Where(u => u.Id == id).Select(u => (bool?)u.LocalImportDone).SingleOrDefaultAsync();
            return imported is true ? ApiErrors.Conflict("Local data already imported") : await RefusedAsync(context, db, queries, id, expected);
        }

        ServerMetrics.PrefsWritten(settings, games);
        PrefsETag.Set(context.Response, version);
        return new PrefsEcho(body, localImportDone: true);
    }

    /// <summary>
    /// A conditional write that stored nothing: 412 with the copy that is there now, to merge with and base the
    /// next try on, or 401 when the account is gone.
    /// </summary>
    private static async Task<IResult> RefusedAsync(HttpContext context, KolvaneDbContext db, HotQueries queries, int id, long[]? expected)
    {
        var current = await queries.Prefs(db, id);
        if (current is null)
        {
            return Gone();
        }

        if (expected is null)
        {
            // Unconditional writes only miss a row that is gone; it came back in between, which it cannot.
            throw new InvalidOperationException("an unconditional preference write changed no row of a user that exists");
        }

        return Current(context, current, StatusCodes.Status412PreconditionFailed);
    }

    private static IResult Current(HttpContext context, StoredPrefs prefs, int status)
    {
        // Version and body come from the same StoredPrefs, so the ETag a client sends back names
        // the copy it was given. The header is set here because the result writes the body later.
        PrefsETag.Set(context.Response, prefs.Version);
        return Results.Json(prefs.Prefs, WireJson.Wire.ApiUserPrefsResponse, statusCode: status);
    }

    private static async Task<IResult> AcceptTerms(HttpContext context, KolvaneDbContext db, WriteGate gate, TimeProvider time)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiAcceptTermsRequest);
        if (body is null)
        {
            return error!;
        }

        // Length is checked after trimming: " 2.1 " is stored as "2.1", while null and blanks
        // become "" and are refused.
        var version = (body.TermsVersion ?? "").Trim();
        if (version.Length is 0 or > 64)
        {
            return ApiErrors.BadRequest("terms_version must be 1 to 64 characters long");
        }

        // Trimming has already removed line breaks at the ends, so this catches those inside:
        // "1\n2" is refused, "1\n" was cut to "1".
        if (version.Any(char.IsControl))
        {
            return ApiErrors.BadRequest("terms_version may not hold control characters");
        }

        var id = BearerAuthFilter.UserId(context);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var optIn = body.NewsletterOptIn;
        using (await gate.EnterAsync())
        {
            // The row count is not needed: if the account is gone, the read below finds nothing
            // and answers 401. Accepting again overwrites the version, time and newsletter choice.
            await db.Users.Where(u => u.Id == id).ExecuteUpdateAsync(s => s
                .SetProperty(u => u.TermsVersion, version)
                .SetProperty(u => u.TermsAcceptedAt, now)
                .SetProperty(u => u.NewsletterOptIn, optIn));
        }

        var user = await FindAsync(db, id);
        return user is null ? Gone() : ProfileAnswer(user);
    }

    // The profile without the two blobs, which may weigh a megabyte each.
    private static Task<UserRecord?> FindAsync(KolvaneDbContext db, int id) =>
        db.Users.AsNoTracking().Where(u => u.Id == id).Select(u => new UserRecord
        {
            Id = u.Id,
            UserName = u.UserName,
            Email = u.Email,
            EmailVerified = u.EmailVerified,
            TermsVersion = u.TermsVersion,
            TermsAcceptedAt = u.TermsAcceptedAt,
            NewsletterOptIn = u.NewsletterOptIn,
        }).SingleOrDefaultAsync();

    /// <summary>
    /// Expects a record from FindAsync, which fills only the columns it selects. A new profile
    /// field needs its column added there, or it would be answered with the default value.
    /// </summary>
    private static IResult ProfileAnswer(UserRecord user) =>
        Results.Json(ProfileMapper.ToProfile(user), WireJson.Wire.ApiUserProfileResponse);

    // The token outlived its account.
    private static IResult Gone() => ApiErrors.Unauthorized("Account no longer exists");
}
