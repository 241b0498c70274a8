namespace Kolvane.Server.Api;

public static class HealthEndpoint
{
    /// <summary>The game's connectivity probe: any 2xx while the process serves requests.</summary>
    public static void MapHealth(this IEndpointRouteBuilder app) =>
        app.MapMethods("/health", ["GET", "HEAD"], () => Results.Json(new HealthResponse("ok"), WireJson.Wire.HealthResponse));
}
