/*
 * Checks what the server does with request bodies it must not accept: too large, or not declared
 * as JSON. The size tests send raw, unfinished requests in parallel and expect a 413 from the part
 * that has arrived, then confirm that nothing was stored and that a normal write still works.
 * Another test finds the exact limit of a blob after unescaping, and the last one sends each
 * content type to several endpoints. The server is shared by the class, so each test works on a
 * session of its own.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>Oversized and foreign bodies are refused while they arrive, many at once, and the server goes on.</summary>
public sealed class BodyBoundTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const int mebibyte = 1024 * 1024;

    private RunningServer Server => fixture.Server;

    /// <summary>
    /// Each row holds the path, whether the body is chunked, and the start of the body. That start
    /// ends inside an open JSON string, so the filler sent after it becomes part of one ever longer
    /// value.
    /// </summary>
    public static TheoryData<string, bool, string> Oversized => new()
    {
        // A games tree of plain text well past 1 MiB, under a length the server would read in full.
        { "/users/me/prefs", false, "{\"game_settings\":\"{}\",\"user_games\":\"{\\\"p\\\":\\\"" },
        { "/users/me/prefs/import-local", false, "{\"game_settings\":\"{\\\"p\\\":\\\"" },
        // The same without a declared length.
        { "/users/me/prefs", true, "{\"user_games\":\"{\\\"p\\\":\\\"" },
        // A key the server does not know takes no more room than a blob.
        { "/users/me/prefs", false, "{\"pad\":\"" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task Concurrent_oversized_bodies_are_each_answered_413_before_they_are_sent_in_full(string path, bool chunked, string head)
    {
        var session = await Server.NewSessionAsync();
        // Sends 3 MiB, while the declared length is 12,500,000 bytes or, when chunked, not given
        // at all. The body never completes, so a server that waited for its end could not answer
        // and the request would run into the 20 s limit.
        var start = Start(head, 3 * mebibyte);
        const int count = 40;

        var watch = Stopwatch.StartNew();
        // The method follows from the path: "/users/me/prefs" ends with "prefs" and is a PUT, the
        // import path does not and is a POST.
        var statuses = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => RawHttp.SendUnfinishedAsync(
            Server.Root, path.EndsWith("prefs", StringComparison.Ordinal) ? "PUT" : "POST", "/api/v1" + path,
            chunked ? null : 12_500_000, start, session.AccessToken, TimeSpan.FromSeconds(20))));

        Assert.All(statuses, s => Assert.Equal(413, s));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), watch.Elapsed.ToString());
        // Nothing was stored, and the next ordinary write goes through.
        var prefs = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        Assert.Equal(("{}", "{}"), (prefs.Text("game_settings"), prefs.Text("user_games")));
        var put = await Server.Api.PutAsync("/users/me/prefs", new { game_settings = "{\"v\":1}", user_games = "{}" }, session.AccessToken);
        Assert.Equal(HttpStatusCode.OK, put.Status);
    }

    [Fact]
    public async Task A_blob_of_escapes_that_unescapes_past_one_MiB_is_refused_and_one_just_under_is_stored()
    {
        var session = await Server.NewSessionAsync();
        // \u0041 is six bytes on the wire for one byte of blob.
        string Body(int letters) => "{\"game_settings\":\"{}\",\"user_games\":\"{\\\"p\\\":\\\"" + string.Concat(Enumerable.Repeat("\\u0041", letters)) + "\\\"}\"}";
        // The wrapper {"p":""} takes 8 bytes, which leaves 1,048,568 letters for a blob of exactly
        // 1 MiB. That many escapes are about 6 MiB on the wire and are still accepted, so the
        // limit counts unescaped bytes. One more letter makes 1,048,577 bytes and is refused.
        var room = mebibyte - "{\"p\":\"\"}".Length;

        var over = await Server.Api.SendAsync(HttpMethod.Put, "/users/me/prefs", Body(room + 1), session.AccessToken);
        var fits = await Server.Api.SendAsync(HttpMethod.Put, "/users/me/prefs", Body(room), session.AccessToken);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.Status);
        Assert.Equal("user_games is larger than 1 MiB", over.Detail);
        Assert.Equal(HttpStatusCode.OK, fits.Status);
        Assert.Equal("{\"p\":\"" + new string('A', room) + "\"}", fits.Text("user_games"));
    }

    /// <summary>
    /// The media type is compared without regard to case, and a charset of UTF-8 may be quoted.
    /// Another charset, another parameter, or a name that merely begins with application/json gives
    /// 415.
    /// </summary>
    public static TheoryData<string?, HttpStatusCode> ContentTypes => new()
    {
        { "application/json", HttpStatusCode.OK },
        { "application/json; charset=utf-8", HttpStatusCode.OK },
        { "Application/JSON;charset=\"UTF-8\"", HttpStatusCode.OK },
        { null, HttpStatusCode.UnsupportedMediaType },
        { "text/plain", HttpStatusCode.UnsupportedMediaType },
        { "text/plain; charset=utf-8", HttpStatusCode.UnsupportedMediaType },
        { "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType },
        { "multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType },
        { "application/json; charset=iso-8859-1", HttpStatusCode.UnsupportedMediaType },
        { "application/json; boundary=x", HttpStatusCode.UnsupportedMediaType },
        { "application/jsonx", HttpStatusCode.UnsupportedMediaType },
        { "application/json-patch+json", HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [MemberData(nameof(ContentTypes))]
    public async Task Json_endpoints_take_only_json_bodies(string? contentType, HttpStatusCode expected)
    {
        var session = await Server.NewSessionAsync();
        var name = TestAccounts.NewName();
        // Each entry carries its own success status, because registering answers 201 and the
        // others 200. An expected OK in the test data therefore means the entry's own status.
        // Registration comes before the resend, which uses the new address.
        var requests = new (HttpMethod Method, string Path, string Body, HttpStatusCode Success, string? Bearer)[]
        {
            (HttpMethod.Post, "/auth/register", $"{{\"username\":\"{name}\",\"email\":\"{name}@example.org\",\"password\":\"{TestAccounts.Password}\"}}", HttpStatusCode.Created, null),
            (HttpMethod.Post, "/auth/resend-verification", $"{{\"email\":\"{name}@example.org\"}}", HttpStatusCode.OK, null),
            (HttpMethod.Post, "/auth/login", $"{{\"login\":\"{session.UserName}\",\"password\":\"{TestAccounts.Password}\"}}", HttpStatusCode.OK, null),
            (HttpMethod.Put, "/users/me/prefs", "{\"game_settings\":\"{\\\"v\\\":2}\",\"user_games\":\"{}\"}", HttpStatusCode.OK, session.AccessToken),
            (HttpMethod.Post, "/users/me/accept-terms", "{\"terms_version\":\"1.0\",\"newsletter_opt_in\":false}", HttpStatusCode.OK, session.AccessToken),
        };

        foreach (var (method, path, body, success, bearer) in requests)
        {
            using var request = new HttpRequestMessage(method, "api/v1" + path) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
            if (contentType is not null)
            {
                // Added without validation, so that the text is sent as written. ByteArrayContent
                // sets no content type of its own, so a null case goes out without the header.
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }

            if (bearer is not null)
            {
                request.Headers.Authorization = new("Bearer", bearer);
            }

            using var response = await Server.Api.Http.SendAsync(request);

            Assert.True((expected == HttpStatusCode.OK ? success : expected) == response.StatusCode, $"{path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        }

        var prefs = await Server.Api.GetAsync("/users/me/prefs", session.AccessToken);
        // The settings change only when the PUT was accepted, so a refused content type must also
        // leave the stored value alone.
        Assert.Equal(expected == HttpStatusCode.OK ? "{\"v\":2}" : "{}", prefs.Text("game_settings"));
    }

    /// <summary>
    /// Fills the whole buffer with the letter x and then writes the head over its beginning. The
    /// head must fit into the given length, or the copy throws.
    /// </summary>
    private static byte[] Start(string head, int length)
    {
        var bytes = new byte[length];
        bytes.AsSpan().Fill((byte)'x');
        Encoding.ASCII.GetBytes(head).CopyTo(bytes, 0);
        return bytes;
    }
}
