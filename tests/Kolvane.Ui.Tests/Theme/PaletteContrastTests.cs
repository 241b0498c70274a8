/*
 * Checks that the colours of the four palettes stay far enough apart to be read. One table lists
 * the palettes and another the colour pairs, each with functions that pick the two colours and the
 * least ratio allowed. Cases crosses the tables into names, and the theory looks each name up
 * again, flattens any transparency and compares the contrast. A separate test pins the darkness
 * and board scheme of the dark palette.
 */
using Kolvane.Platform.Scene;
using Kolvane.Tests.Shared;
using Kolvane.Ui.Theme;

namespace Kolvane.Ui.Tests.Theme;

/// <summary>Every text of every palette against what it is drawn on; disabled controls at a lower bar.</summary>
public sealed class PaletteContrastTests
{
    /// <summary>
    /// Names serve as lookup keys and must be unique, because the theory finds its palette with
    /// Single.
    /// </summary>
    private static readonly (string Name, VantUiPalette Palette)[] Palettes =
    [
        ("classic", VantUiTheme.Classic),
        ("dark", VantUiStyleProvider.DarkPalette),
        ("classic, high contrast", VantUiStyleProvider.ClassicHighContrastPalette),
        ("dark, high contrast", VantUiStyleProvider.DarkHighContrastPalette),
    ];

    /// <summary>
    /// Names must be unique here too. Each row applies to all four palettes, so the 7:1 row binds
    /// the normal ones as well. A background that is itself see-through has to be flattened in its
    /// function, as the theory only lays the text over it.
    /// </summary>
    private static readonly (string Pair, Func<VantUiPalette, Rgba> Text, Func<VantUiPalette, Rgba> Background, double Least)[] Pairs =
    [
        ("title on panel", p => p.TitleText, p => p.PanelBackground, 4.5),
        ("body on panel", p => p.BodyText, p => p.PanelBackground, 4.5),
        ("dim on panel", p => p.BodyTextDim, p => p.PanelBackground, 4.5),
        ("warning on panel", p => p.WarningText, p => p.PanelBackground, 4.5),
        ("body on the half-clear panel over white", p => p.BodyText, p => ColourVision.Over(p.PanelBackgroundSemiTransparent, Rgba.White), 4.5),
        ("label on button", p => p.ButtonText, p => p.ButtonBackground, 4.5),
        ("label on hovered button", p => p.ButtonText, p => p.ButtonBackgroundHover, 4.5),
        ("label on pressed button", p => p.ButtonText, p => p.ButtonBackgroundPressed, 4.5),
        ("field text", p => p.FieldText, p => p.FieldBackground, 4.5),
        ("placeholder in field", p => p.FieldPlaceholderText, p => p.FieldBackground, 4.5),
        ("focus ring on panel", _ => VantUiTheme.KeyboardFocusRingColor, p => p.PanelBackground, 3),
        ("disabled label on disabled button", p => p.ButtonTextDisabled, p => DisabledButton(p), 3),
        ("field border on panel", p => p.FieldBorder, p => p.FieldBackground, 1.5),
        ("high-contrast text at 7:1", p => p.BodyText, p => p.PanelBackground, 7),
    ];

    /// <summary>
    /// Hands out names instead of colours or functions, which keeps each case readable in the test
    /// list. Four palettes by fourteen pairs give 56 cases, and a new row in either table is picked
    /// up without further changes.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var (name, _) in Palettes)
        {
            foreach (var pair in Pairs)
            {
                data.Add(name, pair.Pair);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_keeps_its_contrast(string palette, string pair)
    {
        var p = Palettes.Single(x => x.Name == palette).Palette;
        var (_, text, background, least) = Pairs.Single(x => x.Pair == pair);
        // The text is laid over its background first, because a text colour with alpha below 1
        // shows as a blend and has less contrast than its raw value suggests.
        var ratio = ColourVision.Contrast(ColourVision.Over(text(p), background(p)), background(p));

        Assert.True(ratio >= least, $"{palette}: {pair} is {ratio:F2}:1, needs {least}:1");
    }

    [Fact]
    public void The_dark_palette_has_near_black_backgrounds_and_the_dark_board()
    {
        var p = VantUiStyleProvider.DarkPalette;

        Assert.True(ColourVision.Luminance(p.PanelBackground) < 0.01);
        Assert.True(ColourVision.Luminance(p.FieldBackground) < 0.01);
        Assert.Equal(Kolvane.Core.Config.CellScheme.Dark, p.Cells);
        Assert.Equal(Kolvane.Core.Config.CellScheme.Classic, VantUiTheme.Classic.Cells);
    }

    // A disabled button as it shows: its background laid over the panel.
    private static Rgba DisabledButton(VantUiPalette p) => ColourVision.Over(p.ButtonBackgroundDisabled, p.PanelBackground);
}
