/*
 * Sends requests to the server under test and returns each answer as a record of status, body text
 * and headers. PostAsync, PutAsync and GetAsync all go through SendAsync, which reads the whole
 * body before the response is disposed, so an ApiAnswer stays readable afterwards. Error statuses
 * are returned rather than thrown, and the tests check Status themselves.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>Raw HTTP against "/api/v1", the way the game sends it: compact JSON bodies and an optional bearer.</summary>
public sealed class ApiClient(HttpClient http) : IDisposable
{
    public HttpClient Http => http;

    public Task<ApiAnswer> PostAsync(string path, object body, string? bearer = null) =>
        SendAsync(HttpMethod.Post, path, JsonSerializer.Serialize(body), bearer);

    public Task<ApiAnswer> PutAsync(string path, object body, string? bearer = null) =>
        SendAsync(HttpMethod.Put, path, JsonSerializer.Serialize(body), bearer);

    public Task<ApiAnswer> GetAsync(string path, string? bearer = null) => SendAsync(HttpMethod.Get, path, null, bearer);

    public async Task<ApiAnswer> SendAsync(HttpMethod method, string path, string? json, string? bearer = null, string? authorization = null, string? forwardedFor = null)
    {
        // The request URI is relative, so the client needs a BaseAddress; the path brings its own
        // slash, as in "/auth/login", giving "api/v1/auth/login".
        using var request = new HttpRequestMessage(method, "api/v1" + path);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }

        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }
        else if (authorization is not null)
        {
            // Skipping validation lets a test send a malformed header value; a bearer, when given,
            // takes precedence.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }

        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }

        using var response = await http.SendAsync(request);
        return new ApiAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers);
    }

    public void Dispose() => http.Dispose();
}

public sealed record ApiAnswer(HttpStatusCode Status, string Body, HttpResponseHeaders Headers)
{
    /// <summary>
    /// Parsed anew on each access; a body that is empty or not JSON throws.
    /// </summary>
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    public string Text(string key) => Json.GetProperty(key).GetString()!;

    public bool Flag(string key) => Json.GetProperty(key).GetBoolean();

    /// <summary>
    /// An empty body is caught before parsing, so it gives null, as does an object without
    /// "detail".
    /// </summary>
    public string? Detail => Body.Length == 0 ? null : Json.TryGetProperty("detail", out var d) ? d.GetString() : null;

    public override string ToString() => $"{(int)Status} {Body}";
}
