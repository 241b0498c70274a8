namespace Kolvane.Core.Tests.Config;

/// <summary>
/// Tests that assert what their game's log did or did not receive. The log is each game's own now, so they run
/// beside the others; the collection keeps them together, one after the other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LogCollection
{
    public const string Name = "Game log";
}
