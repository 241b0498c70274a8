namespace Kolvane.Ui.Tests.Hosting;

/// <summary>
/// Tests that need the graphics device share one offscreen host. They take their turn alone: GL, Myra and the
/// font library are single-threaded.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiHostCollection : ICollectionFixture<OffscreenUiHost>
{
    public const string Name = "offscreen ui host";
}
