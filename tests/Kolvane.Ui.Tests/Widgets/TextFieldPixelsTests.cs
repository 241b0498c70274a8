using Kolvane.Core.Layout;
using Kolvane.Platform;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Tests.Widgets;

/// <summary>What a text field draws, read back from the screen at the canvas scales players meet.</summary>
[Collection(UiHostCollection.Name)]
public sealed class TextFieldPixelsTests : IDisposable
{
    private readonly OffscreenUiHost host;

    public TextFieldPixelsTests(OffscreenUiHost host)
    {
        this.host = host;
        VantDialogInputHub.Reset();
        host.Ui.ResetForTests();
    }

    public void Dispose()
    {
        host.Ui.ResetForTests();
        PlatformServices.ResetToDefaults();
    }

    public static TheoryData<int, int, bool> SizesAndKinds => new()
    {
        { 540, 960, true }, // canvas scale 0.5
        { 540, 960, false },
        { 1280, 720, true }, // canvas scale 2/3
        { 1280, 720, false },
        { 1080, 1920, true },
    };

    [Theory]
    [MemberData(nameof(SizesAndKinds))]
    public void An_unfocused_field_shows_the_underscore(int width, int height, bool row)
    {
        var (fields, _) = Fields(width, height, row, ["a_b", "a b"]);
        host.Steps(3);
        var pixels = host.ReadPixels();

        var underscore = TextPixels(pixels, fields[0]);
        var space = TextPixels(pixels, fields[1]);
        Assert.False(fields[0].IsKeyboardFocused);
        Assert.True(space > 0, "the letters are drawn");
        // The underscore adds at least a row of ink half as wide as its glyph (letters beside it share some pixels).
        var glyph = (int)(((FontStashSharp.SpriteFontBase)fields[0].Font).MeasureString("_").X * host.Ui.CanvasScale / 2);
        Assert.True(underscore - space >= glyph, $"\"a_b\" draws {underscore} ink pixels, \"a b\" {space}, the underscore is {glyph} wide");
    }

    [Theory]
    [MemberData(nameof(SizesAndKinds))]
    public void Every_field_draws_its_bottom_border_at_whole_and_half_pixel_positions(int width, int height, bool row)
    {
        // Spacers of 1 to 6 canvas units move the fields through whole, half and third pixel positions.
        var (fields, frames) = Fields(width, height, row, ["1", "2", "3", "4", "5", "6"]);
        host.Steps(3);
        var pixels = host.ReadPixels();
        var border = VantUgUiStyles.ToColor(VantUiStyleProvider.Current.FieldBorder);
        var scale = host.Ui.CanvasScale;

        for (var i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            var top = frame.ToGlobal(Vector2.Zero);
            var bottom = top.Y + frame.Bounds.Height * scale;
            var x = (int)(top.X + frame.Bounds.Width * scale / 2);
            // The last two canvas units hold the bottom line; some row of them must show it.
            var from = (int)MathF.Floor(bottom - 2 * scale);
            var to = (int)MathF.Ceiling(bottom) - 1;
            var rows = Enumerable.Range(from, to - from + 1).Select(y => pixels[y * host.Width + x]).ToList();
            Assert.True(rows.Contains(border), $"field {i} at y {top.Y}..{bottom}: rows {from}..{to} are {string.Join(", ", rows)}");
            Assert.False(fields[i].IsKeyboardFocused);
        }
    }

    [Theory]
    [InlineData(34, 5f, 36f, -4)] // 1280x720: the line box is taller than the room, the ink is not
    [InlineData(63, 5f, 36f, 11)]
    [InlineData(30, 5f, 36f, -6)] // too low for the whole ink: the bottom rows stay
    [InlineData(20, 2f, 18f, 0)]
    public void The_text_top_centres_the_ink_and_keeps_its_bottom_inside(int inner, float inkTop, float inkBottom, int expected)
    {
        var top = VantTextBox.TextTopFor(inner, inkTop, inkBottom);
        Assert.Equal(expected, top);
        Assert.True(top + inkBottom <= inner);
    }

    [Theory]
    [InlineData(10.5f, 20.5f, 30.5f, 54f, 10, 20, 21, 34)]
    [InlineData(10f, 20f, 30f, 54f, 10, 20, 20, 34)]
    [InlineData(0.25f, 0.75f, 9.1f, 9.9f, 0, 0, 10, 10)]
    public void Clip_rectangles_round_outward_to_whole_pixels(float l, float t, float r, float b, int x, int y, int w, int h) =>
        Assert.Equal(new Rectangle(x, y, w, h), VantTextBox.OutwardPixels(l, t, r, b));

    /// <summary>
    /// Fields of the toolkit under one another, with a spacer of i+1 units above each: scaffold rows (the
    /// border on a panel around the box) or integer fields (the border on the box itself).
    /// </summary>
    private (List<VantTextBox> Fields, List<Widget> Frames) Fields(int width, int height, bool row, string[] texts)
    {
        host.Resize(width, height);
        var m = DialogLayoutMetrics.Compute(LayoutEnvironment.StandardMinimalYXRatioPercent());
        var canvas = VantUgUiDialogScaffold.EnsureOverlayCanvas(host.Ui, "TextFieldPixels", VantCanvasOrder.Screens);
        var panel = new VerticalStackPanel { Id = "Panel", Spacing = 0 };
        canvas.Widgets.Add(panel);
        var fields = new List<VantTextBox>();
        var frames = new List<Widget>();
        for (var i = 0; i < texts.Length; i++)
        {
            panel.Widgets.Add(new Panel { Height = i + 1 });
            VantTextBox field;
            if (row)
            {
                field = VantUgUiDialogScaffold.CreateTextFieldRow(panel, "Field" + i, m, null);
                frames.Add(field.Parent.Parent);
            }
            else
            {
                field = VantUgUiDialogScaffold.CreateIntegerField(panel, "Field" + i, m, null, null).Input;
                frames.Add(field);
            }

            field.IntegerOnly = false;
            field.Text = texts[i];
            fields.Add(field);
        }

        return (fields, frames);
    }

    /// <summary>
    /// Pixels of ink inside the field's borders: those far from the fill in brightness (text is light on a dark
    /// field or dark on a light one).
    /// </summary>
    private int TextPixels(Color[] pixels, Widget field)
    {
        var scale = host.Ui.CanvasScale;
        var frame = field is VantTextBox { Parent.Parent: { Id: "Background" } background } ? background : field;
        var o = frame.ToGlobal(Vector2.Zero);
        var inset = (int)MathF.Ceiling(2 * scale);
        var left = (int)o.X + inset;
        var top = (int)o.Y + inset;
        var right = Math.Min((int)(o.X + frame.Bounds.Width * scale) - inset, host.Width);
        var bottom = Math.Min((int)(o.Y + frame.Bounds.Height * scale) - inset, host.Height);
        static int Lum(Color c) => (c.R * 3 + c.G * 6 + c.B) / 10;
        var fill = Lum(pixels[((top + bottom) / 2) * host.Width + left]);
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                if (Math.Abs(Lum(pixels[y * host.Width + x]) - fill) > 40)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
