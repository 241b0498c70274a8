/*
 * Logs players in, renews their token pairs and logs them out, and hangs the registration routes
 * on the same "/auth" group. The handlers read their body through JsonBody and return its ready
 * error when no value comes back. Login runs in a fixed order: throttle, password, verified
 * address, hash upgrade, then tokens. Refused logins and refreshes go to the security log with
 * their exact reason, while the client may get a vaguer text.
 */
using Kolvane.Server.Accounts;
using Kolvane.Server.Hosting;
using Kolvane.Server.Operations;
using Kolvane.Server.Security;
using Kolvane.Server.Storage;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Api;

/// <summary>The public account endpoints under "/auth".</summary>
public static class AuthEndpoints
{
    /// <summary>
    /// Shared by unknown account and wrong password, so the answer does not reveal which accounts
    /// exist.
    /// </summary>
    private const string badLogin = "Invalid login or password";
    private const string badRefresh = "Invalid refresh token";

    public static void MapAuthEndpoints(this RouteGroupBuilder api)
    {
        var auth = api.MapGroup("/auth");
        auth.MapRegistrationEndpoints();
        auth.MapPost("/login", Login).RequireRateLimiting(RateLimitSetup.Login);
        auth.MapPost("/refresh", Refresh).RequireRateLimiting(RateLimitSetup.Refresh);
        // Logout answers alike for any token and tells a guesser nothing; it shares no limit with refresh.
        auth.MapPost("/logout", Logout);
    }

    private static async Task<IResult> Login(HttpContext context, KolvaneDbContext db, WriteGate gate, PasswordHasher hasher, TokenService tokens,
        ILoggerFactory logs, LoginThrottle throttle)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiLoginRequest);
        if (body is null)
        {
            return error!;
        }

        var key = AccountRules.Key(body.Login ?? "");
        var password = body.Password ?? "";
        // Builds one query without running it: a key containing '@' is sought among addresses, a
        // key such as "ann" among user names.
        var query = key.Contains('@') ? db.Users.Where(u => u.EmailKey == key) : db.Users.Where(u => u.UserNameKey == key);
        // A key that CanMatch rejects skips the database and goes on as an unknown user, so it
        // still pays for a hash below.
        var user = !AccountRules.CanMatch(key) ? null : await query
            .Select(u => new { u.Id, u.PasswordHash, u.EmailVerified })
            .SingleOrDefaultAsync();

        var address = RateLimitSetup.PartitionKey(context.Connection.RemoteIpAddress);
        // Asked before the password is hashed: a held account costs no hash, and even the right
        // password gets 429 until the wait ends. A wait of 1.2 seconds is sent as Retry-After 2.
        // Held attempts are not counted as new failures.
        if (user is not null && await throttle.WaitAsync(user.Id, address) is { } wait)
        {
            SecurityLog.LoginFailed(Security(logs), user.Id, "held by the login throttle", Client(context));
            return ApiErrors.TooMany(context, wait, "Too many failed logins for this account; try again later");
        }

        // Unknown users cost a hash too, so neither the answer nor its time tells them apart.
        if (!await hasher.VerifyAsync(password, user?.PasswordHash) || user is null)
        {
            if (user is not null)
            {
                // Failures are counted per account, so an unknown login has nothing to count
                // against.
                await throttle.FailedAsync(user.Id);
            }

            SecurityLog.LoginFailed(Security(logs), user?.Id, user is null ? "no such account" : "wrong password", Client(context));
            return ApiErrors.Unauthorized(badLogin);
        }

        // Reported as soon as the password matches, so an unverified account's correct login does
        // not count as a failure.
        await throttle.SucceededAsync(user.Id, address);

        // Checked only after the password, so the unverified state is told only to someone who
        // knows it.
        if (!user.EmailVerified)
        {
            SecurityLog.LoginFailed(Security(logs), user.Id, "e-mail address not verified", Client(context));
            return ApiErrors.Detail(StatusCodes.Status403Forbidden, ApiErrors.EmailNotVerified);
        }

        // The plain password is at hand only during a login, so this is where an outdated hash can
        // be replaced. Hashing comes before entering the gate to keep other writers from waiting
        // on it; the gate is released at the end of this block, before tokens are issued.
        if (hasher.NeedsRehash(user.PasswordHash))
        {
            var upgraded = await hasher.HashAsync(password);
            using var writing = await gate.EnterAsync();
            await db.Users.Where(u => u.Id == user.Id).ExecuteUpdateAsync(s => s.SetProperty(u => u.PasswordHash, upgraded));
        }

        var pair = await tokens.IssueAsync(user.Id);
        ServerMetrics.LoginSucceeded();
        return TokenAnswer(pair);
    }

    private static async Task<IResult> Refresh(HttpContext context, TokenService tokens, ILoggerFactory logs)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiRefreshRequest);
        if (body is null)
        {
            return error!;
        }

        var presented = body.RefreshToken ?? "";
        if (presented.Length == 0)
        {
            return ApiErrors.Unauthorized(badRefresh);
        }

        var (outcome, pair) = await tokens.RotateAsync(presented);
        if (outcome != RefreshOutcome.Rotated)
        {
            SecurityLog.RefreshRefused(Security(logs), outcome.ToString(), Client(context));
        }

        // The pair is used only for Rotated. Expired has its own text; other outcomes share one,
        // and their names appear only in the log.
        return outcome switch
        {
            RefreshOutcome.Rotated => TokenAnswer(pair!),
            RefreshOutcome.Expired => ApiErrors.Unauthorized("Refresh token expired"),
            _ => ApiErrors.Unauthorized(badRefresh),
        };
    }

    private static async Task<IResult> Logout(HttpContext context, TokenService tokens)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiLogoutRequest);
        if (body is null)
        {
            return error!;
        }

        // With no token there is nothing to revoke, and the answer stays the same.
        if (!string.IsNullOrEmpty(body.RefreshToken))
        {
            await tokens.RevokeAsync(body.RefreshToken);
        }

        return Message("Logged out");
    }

    private static ILogger Security(ILoggerFactory logs) => logs.CreateLogger(SecurityLog.Category);

    private static string? Client(HttpContext context) => context.Connection.RemoteIpAddress?.ToString();

    internal static IResult TokenAnswer(TokenPair pair) =>
        Results.Json(new ApiTokenResponse(pair.AccessToken, pair.RefreshToken, "bearer"), WireJson.Wire.ApiTokenResponse);

    internal static IResult Message(string text) => Results.Json(new ApiMessageResponse(text), WireJson.Wire.ApiMessageResponse);
}
