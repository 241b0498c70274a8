/*
 * Checks that resizing a widget's font keeps its face, and how fonts without a known face are
 * classified. Labels get a font from UiFonts, VantWidgetFonts changes the size, and the resulting
 * FontSystem is compared with the expected face.
 */
using FontStashSharp;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Tests.Widgets;

[Collection(UiHostCollection.Name)]
public sealed class VantWidgetFontsTests
{
    [Theory]
    [InlineData(UiFontStyle.Regular)]
    [InlineData(UiFontStyle.Bold)]
    [InlineData(UiFontStyle.Italic)]
    [InlineData(UiFontStyle.Bold | UiFontStyle.Italic)]
    public void A_resized_label_keeps_its_face(UiFontStyle style)
    {
        var label = new Label { Font = UiFonts.Get(20, style) };

        VantWidgetFonts.SetSize(label, 31);

        Assert.Equal(31, label.Font.FontSize);
        // Reference equality on the FontSystem catches a swapped face, which the size alone would
        // not reveal.
        Assert.Same(UiFonts.Face(style), ((DynamicSpriteFont)label.Font).FontSystem);
    }

    [Fact]
    public void Resizing_a_bold_title_reads_no_italic_face()
    {
        // Loaded faces are shared state, so isolation keeps other tests' italic loads out of the
        // IsLoaded checks below.
        using var isolated = UiFonts.IsolateForTests();
        var title = new Label { Font = UiFonts.Get(20, UiFontStyle.Bold) };

        VantWidgetFonts.SetSize(title, 31);

        Assert.Same(UiFonts.BoldFace, ((DynamicSpriteFont)title.Font).FontSystem);
        Assert.False(UiFonts.IsLoaded(UiFontStyle.Italic));
        Assert.False(UiFonts.IsLoaded(UiFontStyle.Bold | UiFontStyle.Italic));
    }

    [Fact]
    public void A_font_of_no_face_counts_as_regular()
    {
        using var other = new FontSystem();

        Assert.Equal(UiFontStyle.Regular, UiFonts.StyleOf(other));
        Assert.Equal(UiFontStyle.Regular, VantWidgetFonts.StyleOf(null));
    }
}
