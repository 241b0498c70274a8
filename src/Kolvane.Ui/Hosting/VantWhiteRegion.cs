using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI.Styles;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// Gives Myra's solid fills (backgrounds, borders, the selection) a white texture of their own. Myra takes them from
/// a small white patch of its skin atlas; a fill whose edge lands on a pixel centre (half-pixel positions at canvas
/// scale 0.5) samples the atlas texel next to the patch, so a field's one-pixel border line came out dark blue, as
/// if missing. A lone texture sampled with clamping has no neighbour to pick.
/// </summary>
public static class VantWhiteRegion
{
    private const string Name = "white";

    /// <summary>Puts the lone white texture in place; call before anything is drawn. True when Myra now uses it.</summary>
    public static bool Install(GraphicsDevice device)
    {
        var stylesheet = Stylesheet.Current;
        if (stylesheet.Atlas.Regions.TryGetValue(Name, out var existing) && existing.Texture.Width == 1 && existing.Texture.Height == 1)
        {
            return ReferenceEquals(stylesheet.WhiteRegion, existing);
        }

        var texture = new Texture2D(device, 1, 1);
        texture.SetData([Color.White]);
        var region = new TextureRegion(texture);
        stylesheet.Atlas.Regions[Name] = region;
        return ReferenceEquals(stylesheet.WhiteRegion, region);
    }
}
