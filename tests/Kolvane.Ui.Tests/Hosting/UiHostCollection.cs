namespace Kolvane.Ui.Tests.Hosting;

/// <summary>Tests that need the graphics device share one offscreen host.</summary>
[CollectionDefinition(Name)]
public sealed class UiHostCollection : ICollectionFixture<OffscreenUiHost>
{
    public const string Name = "offscreen ui host";
}
