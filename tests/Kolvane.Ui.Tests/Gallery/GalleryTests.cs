/*
 * Builds the widget gallery on the shared offscreen host and saves a PNG of it in a portrait and a
 * landscape size; nothing is asserted, so only an exception fails the test.
 */
using Kolvane.Platform;
using Kolvane.Ui.Gallery;
using Kolvane.Ui.Tests.Hosting;

namespace Kolvane.Ui.Tests.Gallery;

[Collection(UiHostCollection.Name)]
public sealed class GalleryTests
{
    private readonly OffscreenUiHost host;
    private readonly UiGallery gallery;

    public GalleryTests(OffscreenUiHost host)
    {
        this.host = host;
        // The host is shared, so widgets of earlier tests may still be there.
        host.Ui.Desktop.Widgets.Clear();
        Kolvane.Ui.Input.VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
        host.Resize(540, 960);
        gallery = UiGallery.Build(host.Ui);
        host.AfterUiUpdate = gallery.Update;
        host.Steps(3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Gallery_renders(int width, int height)
    {
        host.Resize(width, height);
        host.Steps(3);
        host.SavePng($"gallery-{width}x{height}.png");
    }
}
