/*
 * Tests the stored preferences (two JSON blobs and an import flag), the limits on request bodies,
 * and the profile with its terms acceptance. The tests share one server and isolate themselves by
 * opening a new session, whose account starts with empty blobs. Blobs travel as strings that
 * themselves contain JSON, so test data is often escaped twice. Requests normally go through
 * Server.Api, which takes paths without the api/v1 prefix; tests that need control over framing
 * use RawHttp or the bare HttpClient and spell out the full path. Many tests read the state back
 * after a refusal to show that nothing was stored.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

public sealed class PrefsTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int mebibyte = 1024 * 1024;

    private RunningServer Server => fixture.Server;

    [Fact]
    public async Task A_new_account_has_empty_blobs()
    {
        var session = await Server.NewSessionAsync();

        var prefs = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);

        Assert.Equal(HttpStatusCode.OK, prefs.Status);
        Assert.Equal(("{}", "{}", false), (prefs.Text("game_settings"), prefs.Text("user_games"), prefs.Flag("local_import_done")));
    }

    [Fact]
    public async Task Written_blobs_come_back_exactly_and_the_last_write_wins()
    {
        var session = await Server.NewSessionAsync();
        // In a raw string literal the backslashes reach the blob as written. The escapes, the
        // decimal number and the character outside the basic plane would expose a server that
        // parsed the blob and wrote it out again in its own form.
        const string settings = """{"lang":"de","name":"Jürgen \"J\" 🎲","nested":{"a":[1,2.5,null,true]},"esc":"\\n\u0001"}""";
        // With two dollar signs only double braces interpolate, so single braces remain plain
        // JSON. The 20,000 padding characters make the blob too long for a small column or buffer
        // to pass unnoticed.
        var games = $$"""{"Rededudude":{"g1":"{\"t\":[[1,2,3]],\"s\":[]}"},"pad":"{{new string('x', 20_000)}}"}""";

        // This first write must be fully replaced: nothing of it may be merged into the second.
        await Server.Api.PutAsync("/users/me/prefs", new { game_settings = """{"old":1}""", user_games = "{}" }, session.AccessToken);
        var put = await Server.Api.PutAsync("/users/me/prefs", new { game_settings = settings, user_games = games }, session.AccessToken);
        var get = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);

        // The answer to the write and a later read must agree, so a client may rely on either.
        foreach (var answer in new[] { put, get })
        {
            Assert.Equal(HttpStatusCode.OK, answer.Status);
            Assert.Equal(settings, answer.Text("game_settings"));
            Assert.Equal(games, answer.Text("user_games"));
            Assert.False(answer.Flag("local_import_done"));
        }
    }

    /// <summary>
    /// Each row is a whole request body. The first six put a wrong text inside a blob: an array, a
    /// string, a number, nothing, a cut-off object, and two objects in a row. The others break the
    /// envelope: a missing field, an object not wrapped in a string, a top-level array, and no
    /// body.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> InvalidBodies => new()
    {
        { """{"game_settings":"[]","user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """{"game_settings":"{}","user_games":"\"text\""}""", HttpStatusCode.BadRequest },
        { """{"game_settings":"42","user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """{"game_settings":"","user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """{"game_settings":"{","user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """{"game_settings":"{} {}","user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """{"user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """{"game_settings":{},"user_games":"{}"}""", HttpStatusCode.BadRequest },
        { """["game_settings"]""", HttpStatusCode.BadRequest },
        { "", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(InvalidBodies))]
    public async Task Blobs_must_be_json_objects(string body, HttpStatusCode expected)
    {
        var session = await Server.NewSessionAsync();

        // Both endpoints must apply the same checks, so every body goes to each of them.
        foreach (var (method, path) in new[] { ("PUT", "/users/me/prefs"), ("POST", "/users/me/prefs/import-local") })
        {
            var answer = await Server.Api.SendAsync(new HttpMethod(method), path, body, session.AccessToken);
            Assert.Equal(expected, answer.Status);
            Assert.False(string.IsNullOrEmpty(answer.Detail));
        }

        var prefs = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        // A refused import must not set the flag, or the account could never import its real data
        // afterwards.
        Assert.Equal(("{}", false), (prefs.Text("user_games"), prefs.Flag("local_import_done")));
    }

    [Theory]
    [InlineData("game_settings", 0, HttpStatusCode.OK)]
    [InlineData("game_settings", 1, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("user_games", 0, HttpStatusCode.OK)]
    [InlineData("user_games", 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Each_blob_may_hold_up_to_one_MiB(string field, int over, HttpStatusCode expected)
    {
        var session = await Server.NewSessionAsync();
        // The limit is 1,048,576 bytes and is inclusive; one byte more is refused. Each quote in
        // the blob is already escaped, and both its characters need escaping again in the request,
        // so the body is at least about twice the blob's size. The limit must hence apply to the
        // decoded blob.
        var big = Blob(mebibyte + over, '"');
        // In the game_settings cases the other blob is full as well, which shows that the limit
        // holds per field and not for the sum. Both branches have the same property names and
        // types in the same order, so they are one anonymous type and the conditional compiles.
        var body = field == "game_settings" ? new { game_settings = big, user_games = Blob(mebibyte, 'é') } : new { game_settings = "{}", user_games = big };

        var answer = await Server.Api.PutAsync("/users/me/prefs", body, session.AccessToken);

        Assert.Equal(expected, answer.Status);
        var stored = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        // After a 413 the field still has its initial value, so nothing was cut to size and
        // stored.
        Assert.Equal(expected == HttpStatusCode.OK ? big : "{}", stored.Text(field));
    }

    /// <summary>
    /// The bounds differ by endpoint: 100 KiB is already too much for login and register, while the
    /// prefs endpoints must let two full, escaped blobs through and refuse only far larger bodies.
    /// </summary>
    [Theory]
    [InlineData("PUT", "/api/v1/users/me/prefs", 14 * mebibyte)]
    [InlineData("POST", "/api/v1/users/me/prefs/import-local", 14 * mebibyte)]
    [InlineData("POST", "/api/v1/auth/login", 100 * 1024)]
    [InlineData("POST", "/api/v1/auth/register", 100 * 1024)]
    public async Task A_body_announced_past_the_bound_is_refused_with_413_before_it_arrives(string method, string path, int length)
    {
        var session = await Server.NewSessionAsync();

        // An ordinary client would go on to send the whole body, so a raw connection is used to
        // announce a length and look at the status that comes back.
        var status = await RawHttp.AnnounceBodyAsync(Server.Root, method, path, length, 1000, session.AccessToken);

        Assert.Equal(413, status);
    }

    [Fact]
    public async Task A_chunked_body_growing_past_the_bound_is_refused_with_413()
    {
        var session = await Server.NewSessionAsync();
        // The password alone has 102,400 characters, so the JSON around it takes the body past 100
        // KiB.
        var body = JsonSerializer.Serialize(new { login = "x", password = new string('p', 100 * 1024) });
        using var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/v1/auth/login") { Content = content };
        // Chunked encoding drops the Content-Length header. The server cannot refuse on an
        // announced length here and has to count while it reads.
        request.Headers.TransferEncodingChunked = true;

        using var response = await Server.Api.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// In two cases zz stands where a hexadecimal chunk size belongs. In the login case the size 2
    /// covers {} and XX follows where the line break must be.
    /// </summary>
    [Theory]
    [InlineData("PUT", "/api/v1/users/me/prefs", "zz\r\n{}\r\n0\r\n\r\n")]
    [InlineData("POST", "/api/v1/auth/login", "2\r\n{}XX0\r\n\r\n")]
    [InlineData("POST", "/api/v1/auth/logout", "zz\r\n{}\r\n0\r\n\r\n")]
    public async Task A_chunked_body_with_broken_framing_is_a_bad_request(string method, string path, string chunks)
    {
        var session = await Server.NewSessionAsync();

        var status = await RawHttp.SendChunkedAsync(Server.Root, method, path, chunks, session.AccessToken);

        Assert.Equal(400, status);
        // The access token must still work, so the broken request, logout included, has neither
        // ended the session nor upset the server.
        Assert.Equal(HttpStatusCode.OK, (await Server.Api.GetAsync("/users/me/prefs", session.AccessToken)).Status);
    }

    [Fact]
    public async Task Deeply_nested_games_trees_are_accepted()
    {
        var session = await Server.NewSessionAsync();
        // 100 wrappers around an empty object give 101 levels, more than the default depth limit
        // of 64 in System.Text.Json, so blob validation needs a higher one.
        var tree = string.Concat(Enumerable.Repeat("{\"f\":", 100)) + "{}" + new string('}', 100);

        var answer = await Server.Api.PutAsync("/users/me/prefs", new { game_settings = "{}", user_games = tree }, session.AccessToken);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }

    [Fact]
    public async Task Import_stores_once_then_answers_409_and_keeps_the_first()
    {
        var session = await Server.NewSessionAsync();

        var first = await Server.Api.PostAsync("/users/me/prefs/import-local", new { game_settings = """{"v":1}""", user_games = """{"g":1}""" }, session.AccessToken);
        // Different contents in the second import make an overwrite visible in the read below.
        var second = await Server.Api.PostAsync("/users/me/prefs/import-local", new { game_settings = """{"v":2}""", user_games = "{}" }, session.AccessToken);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(("""{"v":1}""", """{"g":1}""", true), (first.Text("game_settings"), first.Text("user_games"), first.Flag("local_import_done")));
        Assert.Equal(HttpStatusCode.Conflict, second.Status);
        Assert.False(string.IsNullOrEmpty(second.Detail));
        var prefs = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        Assert.Equal(("""{"v":1}""", true), (prefs.Text("game_settings"), prefs.Flag("local_import_done")));
        // Ordinary writes go on after the import.
        var put = await Server.Api.PutAsync("/users/me/prefs", new { game_settings = """{"v":3}""", user_games = "{}" }, session.AccessToken);
        // The write replaces the blobs but leaves the flag set, so a further import stays barred.
        Assert.Equal(("""{"v":3}""", true), (put.Text("game_settings"), put.Flag("local_import_done")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Accept_terms_records_version_time_and_opt_in_and_answers_the_profile(bool optIn)
    {
        var session = await Server.NewSessionAsync();
        // The time is taken before the request and later compared exactly, which relies on the
        // server's clock standing still in between.
        var now = Server.Time.GetUtcNow();

        var answer = await Server.Api.PostAsync("/users/me/accept-terms", new { terms_version = "1.0", newsletter_opt_in = optIn }, session.AccessToken);

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal(("1.0", optIn, session.UserName, true), (answer.Text("terms_version"), answer.Flag("newsletter_opt_in"), answer.Text("username"), answer.Flag("email_verified")));
        var at = DateTimeOffset.Parse(answer.Text("terms_accepted_at"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith("Z", answer.Text("terms_accepted_at"));
        // Comparing whole milliseconds ignores finer digits that the text form may not carry.
        Assert.Equal(now.ToUnixTimeMilliseconds(), at.ToUnixTimeMilliseconds());
        var me = await Server.Api.GetAsync("/users/me", session.AccessToken);
        // The answer must equal the profile to the letter, which also proves that the acceptance
        // was stored and not merely echoed.
        Assert.Equal(answer.Body, me.Body);
    }

    /// <summary>
    /// The third case does name a version, but has a string where the opt-in needs a boolean; the
    /// whole request fails and the version is not stored either.
    /// </summary>
    [Theory]
    [InlineData("""{"terms_version":"","newsletter_opt_in":false}""")]
    [InlineData("""{"newsletter_opt_in":true}""")]
    [InlineData("""{"terms_version":"1.0","newsletter_opt_in":"yes"}""")]
    public async Task Accept_terms_without_a_version_is_400(string body)
    {
        var session = await Server.NewSessionAsync();

        var answer = await Server.Api.SendAsync(HttpMethod.Post, "/users/me/accept-terms", body, session.AccessToken);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal("", (await Server.Api.GetAsync("/users/me", session.AccessToken)).Text("terms_version"));
    }

    [Fact]
    public async Task Profile_carries_every_field_the_game_reads()
    {
        var session = await Server.NewSessionAsync();

        var me = await Server.Api.GetAsync("/users/me", session.AccessToken);

        Assert.True(me.Json.GetProperty("id").GetInt32() > 0);
        // Text fields never filled in come back as empty strings rather than null or missing, and
        // the address is verified because NewSessionAsync hands out a usable account.
        Assert.Equal((session.UserName, session.Email, true, "local", "", "", false),
            (me.Text("username"), me.Text("email"), me.Flag("email_verified"), me.Text("auth_provider"),
             me.Text("terms_version"), me.Text("terms_accepted_at"), me.Flag("newsletter_opt_in")));
    }

    /// <summary>A JSON object of exactly <paramref name="bytes"/> UTF-8 bytes, padded with a character that JSON escapes or that takes two bytes.</summary>
    private static string Blob(int bytes, char pad)
    {
        const string head = "{\"p\":\"";
        const string tail = "\"}";
        // The frame takes 6 + 2 bytes, so bytes must be at least 8. For 1,048,577 the room is
        // 1,048,569: 524,284 units of two bytes and one x.
        var room = bytes - head.Length - tail.Length;
        // A quote must be escaped inside a JSON string, which makes it two bytes, as many as é
        // takes in UTF-8.
        var unit = pad == '"' ? "\\\"" : pad.ToString();
        var unitBytes = Encoding.UTF8.GetByteCount(unit);
        var text = new StringBuilder(head);
        for (var i = 0; i < room / unitBytes; i++)
        {
            text.Append(unit);
        }

        // The single-byte filler covers the remainder when the room is not a multiple of the unit.
        text.Append('x', room % unitBytes).Append(tail);
        // Checked here because a blob one byte off would silently turn the limit tests into tests
        // of something else.
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text.ToString()));
        return text.ToString();
    }
}
