namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>How a test server is started: its storage and any settings beyond the fast test defaults.</summary>
public sealed record ServerSetup
{
    /// <summary>Data folder; a fresh temporary one when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>PostgreSQL connection string; SQLite in the data folder when null.</summary>
    public string? Postgres { get; init; }

    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>Leave out the cheap password hashing of tests and use the configured production cost.</summary>
    public bool ProductionHashing { get; init; }

    public ManualTimeProvider Time { get; init; } = new();

    public ServerSetup With(string key, string value) =>
        this with { Settings = new Dictionary<string, string>(Settings) { [key] = value } };
}
