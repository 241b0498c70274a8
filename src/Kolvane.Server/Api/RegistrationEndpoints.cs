/*
 * Creates accounts and proves their e-mail addresses with mailed tokens. Register stores the user
 * and sends a verification mail, VerifyEmail exchanges the token for a verified address, and
 * ResendVerification mails again while the address is unproven. Answers are worded so that a
 * caller cannot learn whether an address has an account; a taken user name is told openly.
 * Database writes made here run inside the WriteGate, while hashing stays outside it.
 */
using Kolvane.Server.Accounts;
using Kolvane.Server.Email;
using Kolvane.Server.Operations;
using Kolvane.Server.Security;
using Kolvane.Server.Storage;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Api;

/// <summary>Creating an account and proving its e-mail address.</summary>
public static class RegistrationEndpoints
{
    public static void MapRegistrationEndpoints(this RouteGroupBuilder auth)
    {
        auth.MapPost("/register", Register).RequireRateLimiting(RateLimitSetup.Register);
        auth.MapPost("/verify-email", VerifyEmail).RequireRateLimiting(RateLimitSetup.Verify);
        auth.MapPost("/resend-verification", ResendVerification).RequireRateLimiting(RateLimitSetup.Resend);
    }

    private static async Task<IResult> Register(HttpContext context, KolvaneDbContext db, PasswordHasher hasher,
        VerificationMail mail, AlreadyRegisteredMail already, WriteGate gate, TimeProvider time, ILoggerFactory logs)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiRegisterRequest);
        if (body is null)
        {
            return error!;
        }

        // Name and address lose surrounding spaces before they are checked and stored; the
        // password is kept exactly as typed.
        var userName = (body.Username ?? "").Trim();
        var email = (body.Email ?? "").Trim();
        var password = body.Password ?? "";
        // The first broken rule wins: a bad user name is reported without looking at the address
        // or password. The password check also receives the trimmed name and address.
        var invalid = AccountRules.CheckUserName(userName) ?? AccountRules.CheckEmail(email) ?? AccountRules.CheckPassword(password, userName, email);
        if (invalid is not null)
        {
            return ApiErrors.BadRequest(invalid);
        }

        var nameKey = AccountRules.Key(userName);
        var emailKey = AccountRules.Key(email);
        // Spares the cost of a hash for a name already in use. It is no guarantee, since another
        // request can take the name before the save below.
        if (await db.Users.AnyAsync(u => u.UserNameKey == nameKey))
        {
            return ApiErrors.Conflict(nameTaken);
        }

        // Hashed before the address is looked up, so a known address answers no faster than a new one.
        var hash = await hasher.HashAsync(password);
        // The owner of the address gets a mail about the attempt, while the caller sees the same
        // 201 as for a new account.
        if (await OwnerAsync(db, emailKey) is { } owner)
        {
            already.Send(owner.Id, owner.UserName, owner.Email);
            return Registered();
        }

        var user = new UserRecord
        {
            UserName = userName,
            UserNameKey = nameKey,
            Email = email,
            EmailKey = emailKey,
            PasswordHash = hash,
            CreatedAt = time.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        db.Users.Add(user);
        try
        {
            // Held for the save alone, so other writers do not wait for the mail.
            using (await gate.EnterAsync())
            {
                await db.SaveChangesAsync();
            }
        }
        catch (DbUpdateException)
        {
            // A registration of the same name or address got in between; the unique indexes refused this one.
            db.ChangeTracker.Clear();
            // Works out which index refused the row. Address owned and name free means the address
            // collided, so the caller gets the usual 201. If two identical registrations race, the
            // loser finds both taken and gets 409, just as the name check above would have
            // answered.
            if (await OwnerAsync(db, emailKey) is { } raced && !await db.Users.AnyAsync(u => u.UserNameKey == nameKey))
            {
                already.Send(raced.Id, raced.UserName, raced.Email);
                return Registered();
            }

            return ApiErrors.Conflict(nameTaken);
        }

        // Must follow the save, which gives the user its Id.
        await mail.SendAsync(user.Id, user.UserName, user.Email, MailLanguage.Pick(body.Language, context.Request));
        ServerMetrics.Registrations.Inc();
        logs.CreateLogger(nameof(RegistrationEndpoints)).LogInformation("Auth: user {UserId} registered", user.Id);
        return Registered();
    }

    private const string nameTaken = "Username already taken";

    private static IResult Registered() => Results.Json(new ApiMessageResponse("Registered; a verification mail is on its way"),
        WireJson.Wire.ApiMessageResponse, statusCode: StatusCodes.Status201Created);

    /// <summary>
    /// Null when nobody owns the address. SingleOrDefaultAsync throws on two matches, so this
    /// relies on the unique index on EmailKey.
    /// </summary>
    private static Task<OwnerRow?> OwnerAsync(KolvaneDbContext db, string emailKey) => db.Users.AsNoTracking()
        .Where(u => u.EmailKey == emailKey)
        .Select(u => new OwnerRow(u.Id, u.UserName, u.Email))
        .SingleOrDefaultAsync();

    private sealed record OwnerRow(int Id, string UserName, string Email);

    private static async Task<IResult> VerifyEmail(HttpContext context, KolvaneDbContext db, WriteGate gate, TimeProvider time)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiVerifyEmailRequest);
        if (body is null)
        {
            return error!;
        }

        var token = (body.Token ?? "").Trim();
        // One answer for an empty, unknown, used or expired token.
        var invalid = ApiErrors.BadRequest("Invalid or expired verification token");
        if (token.Length == 0)
        {
            return invalid;
        }

        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var hash = OpaqueToken.Hash(token);
        // Tokens are found by hash, not by their text. The expiry is strict: a token with
        // ExpiresAt 1000 is already refused when now is 1000.
        var record = await db.VerificationTokens.AsNoTracking()
            .SingleOrDefaultAsync(t => t.TokenHash == hash && t.UsedAt == null && t.ExpiresAt > now);
        if (record is null)
        {
            return invalid;
        }

        using (await gate.EnterAsync())
        {
            // The lookup above ran outside the gate, so two requests may both hold the same
            // record. Repeating UsedAt == null in the update lets one of them claim it: the first
            // changes 1 row, the second 0 and is refused. The claim therefore has to come before
            // the user is marked verified.
            var claimed = await db.VerificationTokens.Where(t => t.Id == record.Id && t.UsedAt == null)
                .ExecuteUpdateAsync(s => s.SetProperty(t => t.UsedAt, now));
            if (claimed != 1)
            {
                return invalid;
            }

            await db.Users.Where(u => u.Id == record.UserId).ExecuteUpdateAsync(s => s.SetProperty(u => u.EmailVerified, true));
            // Older mails of the same account are of no further use.
            await db.VerificationTokens.Where(t => t.UserId == record.UserId && t.UsedAt == null)
                .ExecuteUpdateAsync(s => s.SetProperty(t => t.UsedAt, now));
        }
        return Message("E-mail address verified");
    }

    private static async Task<IResult> ResendVerification(HttpContext context, KolvaneDbContext db, VerificationMail mail)
    {
        var (body, error) = await JsonBody.ReadAsync(context, JsonBody.SmallLimit, WireJson.Wire.ApiResendVerificationRequest);
        if (body is null)
        {
            return error!;
        }

        var emailKey = AccountRules.Key(body.Email ?? "");
        // An already verified address is filtered out here and ends up like an unknown one, with
        // no mail sent.
        var user = !AccountRules.CanMatch(emailKey) ? null : await db.Users.AsNoTracking()
            .Where(u => u.EmailKey == emailKey && !u.EmailVerified)
            .Select(u => new { u.Id, u.UserName, u.Email })
            .SingleOrDefaultAsync();
        if (user is not null)
        {
            await mail.SendAsync(user.Id, user.UserName, user.Email, MailLanguage.Pick(body.Language, context.Request));
        }

        // Worded conditionally and returned whether or not a mail was sent.
        return Message("If the address belongs to an unverified account, a verification mail is on its way");
    }

    private static IResult Message(string text) => AuthEndpoints.Message(text);
}
