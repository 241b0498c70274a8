namespace Kolvane.Game.Tests.Hosting;

/// <summary>Tests with real widgets share the one offscreen host of the process.</summary>
[CollectionDefinition(Name)]
public sealed class ScreenHostCollection : ICollectionFixture<OffscreenScreenHost>
{
    public const string Name = "offscreen screen host";
}
