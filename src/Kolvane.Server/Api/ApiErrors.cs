namespace Kolvane.Server.Api;

/// <summary>Error answers: a status with one English <c>detail</c> text that the game shows as it is.</summary>
public static class ApiErrors
{
    public const string EmailNotVerified = "EMAIL_NOT_VERIFIED";

    public static IResult Detail(int status, string detail) =>
        Results.Json(new ApiErrorResponse(detail), WireJson.Wire.ApiErrorResponse, statusCode: status);

    public static IResult BadRequest(string detail) => Detail(StatusCodes.Status400BadRequest, detail);

    public static IResult Unauthorized(string detail) => Detail(StatusCodes.Status401Unauthorized, detail);

    public static IResult Conflict(string detail) => Detail(StatusCodes.Status409Conflict, detail);

    public static IResult TooLarge(string detail) => Detail(StatusCodes.Status413PayloadTooLarge, detail);

    /// <summary>429 with the seconds to wait in Retry-After, the answer the rate limits give.</summary>
    public static IResult TooMany(HttpContext context, TimeSpan wait, string detail)
    {
        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Detail(StatusCodes.Status429TooManyRequests, detail);
    }
}
