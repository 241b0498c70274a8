/*
 * Draws the save panel at a landscape and a portrait size and reads pixels back, so the test fails
 * when the underscore is in the field's text but does not show on the screen.
 */
using FontStashSharp;
using Kolvane.Game.Tests.Hosting;
using Microsoft.Xna.Framework;

namespace Kolvane.Game.Tests.Screens.GamesPanel;

/// <summary>The default save name, read back from the screen: its "_" must not read as a space.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class NameFieldPixelsTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void The_underscore_of_the_default_name_is_drawn_while_the_field_is_not_focused(int width, int height)
    {
        using var p = new PanelFixture(host, width, height, "Rededudude/g");
        p.Panel.OpenForSave("20261224_093406", (_, _) => "{\"t\":[[1,1,1]],\"s\":[]}", null, null, null, null);
        p.F.Frames();
        p.F.Frames();
        var field = p.View.NameField!;
        Assert.False(field.IsKeyboardFocused);
        Assert.Equal("20261224_093406", field.Text);

        var scale = host.Ui.CanvasScale;
        var font = (SpriteFontBase)field.Font;
        var frame = field.Parent.Parent; // the panel that draws the border
        var origin = field.ToGlobal(Vector2.Zero);
        // Text widths and padding are in canvas units and the origin is in screen pixels, so only
        // the widths are scaled. Half the width of "_" puts the column in the middle of the
        // underscore.
        var x = (int)(origin.X + (field.Padding.Left + font.MeasureString("20261224").X + font.MeasureString("_").X / 2) * scale);
        var top = frame.ToGlobal(Vector2.Zero).Y;
        // Two canvas units are cut off at the top and bottom, or the border would pass as the
        // underscore.
        var from = (int)MathF.Ceiling(top + 2 * scale);
        var to = (int)(top + (frame.Bounds.Height - 2) * scale);
        static int Lum(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;
        var fill = Lum(host.PixelAt(x, (from + to) / 2 - (int)(4 * scale))); // above the underscore: the fill
        var column = Enumerable.Range(from, to - from).Select(y => host.PixelAt(x, y)).ToList();
        Assert.True(column.Any(c => Math.Abs(Lum(c) - fill) > 60), $"column {x}, rows {from}..{to}: {string.Join(", ", column.Select(Lum))}");
    }
}
