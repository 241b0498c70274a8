/*
 * Compares the skin that MyraSkin installs with the stylesheet Myra makes itself, and checks that
 * a second Install on the same device brings back the same object. Both tests set the static
 * MyraEnvironment.Game and read the static Stylesheet.Current, so they must not overlap; sharing
 * the window collection makes them run one after another. Pixels, Regions and Bounds turn
 * textures, atlases and brushes into plain values that can be compared.
 */
using Kolvane.Ui.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI.Styles;

namespace Kolvane.Desktop.Tests;

/// <summary>The skin decoded beside the window's opening is Myra's own default skin, picture and styles alike.</summary>
[Collection(WindowCollection.Name)]
public class MyraSkinTests
{
    [Fact]
    public void The_prefetched_skin_is_myras_default_skin_pixel_for_pixel()
    {
        using var host = new TestHost(64, 64, _ => { });
        var device = host.Game.GraphicsDevice;
        // Myra loads its default assets through this game's graphics device, so it has to be set
        // before they are touched.
        MyraEnvironment.Game = host.Game;

        MyraSkin.Prefetch();
        MyraSkin.Install(device);
        var ours = Stylesheet.Current;
        var myras = DefaultAssets.DefaultStylesheet;
        // If both were the same object, all the comparisons below would pass without showing
        // anything.
        Assert.NotSame(myras, ours);

        // The atlas's picture: the regions' part is compared (the fonts draw their glyphs below it as they are used).
        var used = new Rectangle(0, 0, ours.Atlas.Texture.Width, 160);
        Assert.Equal(Pixels(myras.Atlas.Texture, used), Pixels(ours.Atlas.Texture, used));
        Assert.Equal(Regions(myras.Atlas), Regions(ours.Atlas));

        // The keys are compared first, so that the lookup by id in the loop cannot miss.
        Assert.Equal(myras.Fonts.Keys.Order(), ours.Fonts.Keys.Order());
        foreach (var (id, font) in myras.Fonts)
        {
            Assert.Equal(font.FontSize, ours.Fonts[id].FontSize);
        }

        Assert.Equal(myras.LabelStyle.TextColor, ours.LabelStyle.TextColor);
        Assert.Equal(myras.ButtonStyles.Keys.Order(), ours.ButtonStyles.Keys.Order());
        Assert.Equal(Bounds(myras.ScrollViewerStyle.VerticalScrollKnob), Bounds(ours.ScrollViewerStyle.VerticalScrollKnob));
        Assert.Equal(Bounds(myras.TextBoxStyle.Cursor), Bounds(ours.TextBoxStyle.Cursor));
    }

    [Fact]
    public void A_device_keeps_its_skin_when_a_new_screen_set_is_made()
    {
        using var host = new TestHost(64, 64, _ => { });
        var device = host.Game.GraphicsDevice;
        MyraEnvironment.Game = host.Game;

        MyraSkin.Install(device);
        var first = Stylesheet.Current;
        // Cleared so that the second Install has to put the skin back; otherwise the check would
        // hold even if it did nothing.
        Stylesheet.Current = null;
        MyraSkin.Install(device);
        Assert.Same(first, Stylesheet.Current);
    }

    private static Color[] Pixels(Texture2D texture, Rectangle area)
    {
        var data = new Color[area.Width * area.Height];
        texture.GetData(0, area, data, 0, data.Length);
        return data;
    }

    // The white patch is the game's own once a screen set has been made (see VantWhiteRegion).
    private static List<string> Regions(TextureRegionAtlas atlas) =>
        atlas.Regions.Where(r => r.Key != "white").OrderBy(r => r.Key, StringComparer.Ordinal)
            .Select(r => $"{r.Key} {r.Value.Bounds} {(r.Value as NinePatchRegion)?.Info}")
            .ToList();

    /// <summary>
    /// Gives null for a brush that is no TextureRegion. Only the place in the atlas is compared,
    /// because the two skins have separate textures.
    /// </summary>
    private static Rectangle? Bounds(object? brush) => (brush as TextureRegion)?.Bounds;
}
