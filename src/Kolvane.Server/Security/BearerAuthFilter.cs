/*
 * Guards endpoints by resolving the bearer token of a request to a user id before the handler
 * runs. InvokeAsync asks TokenService about the token and leaves the id in HttpContext.Items,
 * where UserId picks it up. A missing or rejected token short-circuits the pipeline, so the
 * endpoint is not called.
 */
using Kolvane.Server.Api;

namespace Kolvane.Server.Security;

/// <summary>Lets a request through only with a live access token and remembers whose it is.</summary>
public sealed class BearerAuthFilter : IEndpointFilter
{
    private const string userKey = "Kolvane.UserId";

    /// <summary>
    /// Call this only behind the filter: without the entry InvokeAsync stores, the cast of null to
    /// int throws.
    /// </summary>
    public static int UserId(HttpContext context) => (int)context.Items[userKey]!;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The length test catches a header that holds the scheme and nothing after it.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
        {
            return Refuse(context, "Not authenticated");
        }

        var tokens = context.RequestServices.GetRequiredService<TokenService>();
        var userId = await tokens.AuthenticateAsync(header[scheme.Length..].Trim());
        if (userId is null)
        {
            return Refuse(context, "Invalid or expired access token");
        }

        context.Items[userKey] = userId.Value;
        return await next(invocation);
    }

    private static IResult Refuse(HttpContext context, string detail)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return ApiErrors.Unauthorized(detail);
    }
}
