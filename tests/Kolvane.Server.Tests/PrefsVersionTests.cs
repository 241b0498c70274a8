/*
 * Exercises optimistic concurrency on a user's prefs: reads and writes answer a version tag, and a
 * write that names an outdated one is refused with the current copy. The tests share one server
 * through the fixture, but each creates its own session, so their versions do not affect each
 * other. PutAsync, GetAsync and Body wrap the HTTP calls. The usual path is to read a tag, write
 * with or without it, and read again to see what was really stored. Import-local follows the same
 * rule and adds its own, that it succeeds once.
 */
using System.Net;
using System.Text.Json;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The prefs' ETag, and writes conditional on it with If-Match.</summary>
public sealed class PrefsVersionTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// A null ifMatch makes the write unconditional. The games blob defaults to an empty object, so
    /// a test that leaves it out also overwrites stored games if its write is accepted.
    /// </summary>
    private Task<ApiAnswer> PutAsync(Session session, string settings, string? ifMatch, string games = "{}") =>
        Server.Api.SendAsync(HttpMethod.Put, "/users/me/prefs", Body(settings, games), session.AccessToken, ifMatch: ifMatch);

    private Task<ApiAnswer> GetAsync(Session session) => Server.Api.GetAsync("/users/me/prefs", session.AccessToken);

    /// <summary>
    /// Both blobs travel as JSON strings inside the JSON body, so their quotes are escaped once
    /// more by the serializer.
    /// </summary>
    private static string Body(string settings, string games) =>
        JsonSerializer.Serialize(new { game_settings = settings, user_games = games });

    [Fact]
    public async Task Get_and_put_answer_a_strong_etag_that_changes_with_every_write_and_only_then()
    {
        var session = await Server.NewSessionAsync();

        var fresh = await GetAsync(session);
        var again = await GetAsync(session);
        var first = await PutAsync(session, """{"a":1}""", null);
        var afterFirst = await GetAsync(session);
        // The same blobs written again are another write: a device that based a change on the first must hear of it.
        var second = await PutAsync(session, """{"a":1}""", null);

        // Sixteen lowercase hex digits in quotes, with no W/ in front: If-Match compares strongly,
        // so a weak tag could not be used for writing.
        Assert.Matches("^\"[0-9a-f]{16}\"$", fresh.ETag);
        // Reading must not move the version, or a device would invalidate its own copy by looking
        // at it.
        Assert.Equal(fresh.ETag, again.ETag);
        Assert.Equal(first.ETag, afterFirst.ETag);
        // Three distinct tags from one read and two writes show that the second, identical write
        // also got a new one.
        Assert.Equal(3, new[] { fresh.ETag, first.ETag, second.ETag }.Distinct().Count());
    }

    [Fact]
    public async Task A_write_based_on_an_older_copy_is_refused_with_412_and_the_current_copy()
    {
        var session = await Server.NewSessionAsync();
        var games = """{"Rededudude":{"g1":"{\"t\":[[1]]}"}}""";
        var based = (await GetAsync(session)).ETag!;

        // Two devices start from one copy; the first one's write lands.
        var first = await PutAsync(session, """{"from":"A"}""", based, games);
        // Sent with the tag from before the first write, and with empty games. If it were
        // accepted, the games just stored would be lost.
        var stale = await PutAsync(session, """{"from":"B"}""", based);
        var stored = await GetAsync(session);
        // The second merges with what it was shown and writes on top of that.
        var merged = await PutAsync(session, """{"from":"A+B"}""", stale.ETag, games);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(HttpStatusCode.PreconditionFailed, stale.Status);
        // The refusal carries the same body as a read, so clients can parse both alike.
        Assert.Equal(stored.Body, stale.Body);
        Assert.Equal(("""{"from":"A"}""", games, false), (stale.Text("game_settings"), stale.Text("user_games"), stale.Flag("local_import_done")));
        // The refused write left the version where the first write had put it.
        Assert.Equal(first.ETag, stale.ETag);
        Assert.Equal(first.ETag, stored.ETag);
        Assert.Equal(HttpStatusCode.OK, merged.Status);
        Assert.Equal("""{"from":"A+B"}""", (await GetAsync(session)).Text("game_settings"));
    }

    /// <summary>
    /// The tag from before the first write is already outdated when the second arrives. With no
    /// If-Match there is nothing to compare, so the last write wins.
    /// </summary>
    [Fact]
    public async Task A_write_without_if_match_stores_whatever_the_version_as_before()
    {
        var session = await Server.NewSessionAsync();
        var based = (await GetAsync(session)).ETag!;
        await PutAsync(session, """{"n":1}""", based);

        var blind = await PutAsync(session, """{"n":2}""", null);

        Assert.Equal(HttpStatusCode.OK, blind.Status);
        Assert.Equal("""{"n":2}""", (await GetAsync(session)).Text("game_settings"));
    }

    /// <summary>
    /// Each row holds a header template, a description for the failure message and the expected
    /// status. A form the server can read but that does not match gives 412, one it cannot read
    /// gives 400. The last row has eight made-up tags plus the current one, so it fails by count
    /// although the current tag is in it.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> IfMatchForms => new()
    {
        // {0} is the current tag, {1} its bare value.
        { "*", "any version", HttpStatusCode.OK },
        { "{0}", "the current tag", HttpStatusCode.OK },
        { "\"0123456789abcdef\", {0}", "a list holding the current tag", HttpStatusCode.OK },
        { "W/{0}", "the current tag made weak (If-Match compares strongly)", HttpStatusCode.PreconditionFailed },
        { "\"0123456789abcdef\"", "another version", HttpStatusCode.PreconditionFailed },
        { "\"v1\"", "a tag this server never made", HttpStatusCode.PreconditionFailed },
        { "{1}", "the value without quotes", HttpStatusCode.BadRequest },
        { "{0}, ", "a list with an empty member, which lists allow", HttpStatusCode.OK },
        { "\"{1}", "an unclosed quote", HttpStatusCode.BadRequest },
        { "\"a\", \"b\", \"c\", \"d\", \"e\", \"f\", \"g\", \"h\", {0}", "more than eight tags", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(IfMatchForms))]
    public async Task If_match_forms(string form, string what, HttpStatusCode expected)
    {
        var session = await Server.NewSessionAsync();
        // Writes a known value first, so that a refused second write can be recognised by kept
        // still being true.
        var current = (await PutAsync(session, """{"kept":true}""", null)).ETag!;

        // Fills the template with the tag as received and with its quotes trimmed. Rows without
        // placeholders pass through unchanged.
        var answer = await PutAsync(session, """{"kept":false}""", string.Format(System.Globalization.CultureInfo.InvariantCulture, form, current, current.Trim('"')));
        var stored = await GetAsync(session);

        Assert.True(expected == answer.Status, $"{what}: {answer}");
        // Status alone is not enough: an accepted write must have replaced the text, and a refused
        // one must have left both text and tag untouched.
        Assert.Equal(expected == HttpStatusCode.OK ? """{"kept":false}""" : """{"kept":true}""", stored.Text("game_settings"));
        Assert.Equal(expected == HttpStatusCode.OK ? answer.ETag : current, stored.ETag);
    }

    /// <summary>
    /// Two rules meet here. An outdated tag gives 412, and an import after a successful one gives
    /// 409 even when its tag is current.
    /// </summary>
    [Fact]
    public async Task Import_local_answers_the_new_etag_refuses_an_older_base_and_still_imports_once()
    {
        var session = await Server.NewSessionAsync();
        var based = (await GetAsync(session)).ETag!;
        // An unconditional write that moves the version on, which makes the tag read before it
        // outdated.
        var pushed = await PutAsync(session, """{"pushed":1}""", null);

        var stale = await Server.Api.SendAsync(HttpMethod.Post, "/users/me/prefs/import-local", Body("""{"local":1}""", "{}"), session.AccessToken, ifMatch: based);
        var import = await Server.Api.SendAsync(HttpMethod.Post, "/users/me/prefs/import-local", Body("""{"local":2}""", "{}"), session.AccessToken, ifMatch: stale.ETag);
        var twice = await Server.Api.SendAsync(HttpMethod.Post, "/users/me/prefs/import-local", Body("""{"local":3}""", "{}"), session.AccessToken, ifMatch: import.ETag);
        var stored = await GetAsync(session);

        Assert.Equal(HttpStatusCode.PreconditionFailed, stale.Status);
        // local_import_done is still false after the refusal, so a failed attempt does not use up
        // the one import.
        Assert.Equal((pushed.ETag, """{"pushed":1}""", false), (stale.ETag, stale.Text("game_settings"), stale.Flag("local_import_done")));
        Assert.Equal(HttpStatusCode.OK, import.Status);
        Assert.NotEqual(pushed.ETag, import.ETag);
        Assert.Equal(HttpStatusCode.Conflict, twice.Status);
        // The third import changed nothing: text and tag are those of the second, and the flag is
        // now set.
        Assert.Equal((import.ETag, """{"local":2}""", true), (stored.ETag, stored.Text("game_settings"), stored.Flag("local_import_done")));
    }

    /// <summary>
    /// Fixes the order of the checks: header syntax before the body, and authentication before
    /// anything about the version.
    /// </summary>
    [Fact]
    public async Task A_malformed_if_match_is_refused_before_the_body_is_read_and_a_gone_account_is_still_401()
    {
        var session = await Server.NewSessionAsync();

        // Not JSON at all: only a check before the body explains a 400 about the header.
        var malformed = await Server.Api.SendAsync(HttpMethod.Put, "/users/me/prefs", "not json", session.AccessToken, ifMatch: "no quotes");
        // The header is well formed and the token altered, so the answer must be 401, with no ETag
        // that would tell the caller about stored prefs.
        var unauthorised = await Server.Api.SendAsync(HttpMethod.Put, "/users/me/prefs", Body("{}", "{}"), TestAccounts.Altered(session.AccessToken), ifMatch: "\"0000000000000000\"");

        Assert.Equal(HttpStatusCode.BadRequest, malformed.Status);
        Assert.Contains("If-Match", malformed.Detail);
        Assert.Equal(HttpStatusCode.Unauthorized, unauthorised.Status);
        Assert.Null(unauthorised.ETag);
    }
}
