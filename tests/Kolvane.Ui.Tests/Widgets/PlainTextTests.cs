/*
 * Checks that user text containing slash sequences is drawn literally by a label. The same text
 * goes into one label through VantPlainText and into another directly, and the laid-out sizes are
 * compared with the font's own measurement.
 */
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Tests.Hosting;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Tests.Widgets;

[Collection(UiHostCollection.Name)]
public sealed class PlainTextTests(OffscreenUiHost host)
{
    [Theory]
    [InlineData("Rededudude/new")] // "/n" would break the line
    [InlineData("/c[red]alarm")] // "/c[...]" would colour the rest
    [InlineData("a//b/")]
    public void User_text_shows_as_written_on_one_line(string text)
    {
        host.Ui.ResetForTests();
        var font = UiFonts.Get(24);
        var plain = new Label { Font = font, Wrap = false };
        VantPlainText.Set(plain, text);
        var raw = new Label { Font = font, Wrap = false, Text = text };
        var panel = new VerticalStackPanel();
        panel.Widgets.Add(plain);
        panel.Widgets.Add(raw);
        host.Ui.Desktop.Widgets.Add(panel);
        // Bounds are filled in by layout, so a step must run before they are read.
        host.Step();

        var lineHeight = font.MeasureString("Xg").Y;
        // Two lines would exceed one and a half line heights, so this rules out a break.
        Assert.InRange(plain.Bounds.Height, 1, lineHeight * 1.5f);
        Assert.Equal(font.MeasureString(text).X, plain.Bounds.Width, 1f);
        Assert.NotEqual(plain.Bounds.Size, raw.Bounds.Size); // the label itself would have read markup
        // With each slash doubled, "a//b/" becomes "a////b//", and the replacement halves it back.
        Assert.Equal(text, VantPlainText.Escape(text).Replace("//", "/", StringComparison.Ordinal));
        host.Ui.ResetForTests();
    }
}
