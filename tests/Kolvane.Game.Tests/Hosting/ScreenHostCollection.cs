namespace Kolvane.Game.Tests.Hosting;

/// <summary>
/// Tests with real widgets share the one offscreen host of the process and take turns, alone: GL, Myra and the
/// font library are single-threaded. The board's own tests run side by side before them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScreenHostCollection : ICollectionFixture<OffscreenScreenHost>
{
    public const string Name = "offscreen screen host";
}
