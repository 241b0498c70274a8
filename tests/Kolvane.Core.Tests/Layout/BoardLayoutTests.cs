/*
 * Checks how BoardLayout.Compute places the play field and the keypad for a given window size. The
 * percentages come from a default GameSettings: Play holds those of the board, and Keypad builds
 * those of one choice field. Compute returns one frame for each field, and BoardArrangement.Area
 * turns a frame and its percentages into the rectangle that the grid really fills, which the
 * wide-window tests measure. Windows that are not wider than tall are compared with VirtualScreen
 * instead, since there both fields share that one frame.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Layout;

namespace Kolvane.Core.Tests.Layout;

public class BoardLayoutTests
{
    private static readonly GameSettings S = new();
    /// <summary>
    /// Static initialisers run in textual order, so S must stay declared above this field; below
    /// it, S would still be null here.
    /// </summary>
    private static readonly FieldPercents Play = new(S.PlayFieldBackgroundFromXPercent, S.PlayFieldBackgroundToXPercent, S.PlayFieldBackgroundFromYPercent, S.PlayFieldBackgroundToYPercent, S.PlayFieldColumnCount, S.PlayFieldHalfRowCount);

    private static FieldPercents Keypad(string mode)
    {
        var c = S.ChoiceFields[mode];
        return new(c.BackgroundFromXPercent, c.BackgroundToXPercent, c.BackgroundFromYPercent, c.BackgroundToYPercent, c.ColumnCount, c.HalfRowCount);
    }

    /// <summary>
    /// The square 800 x 800 is the boundary: equal sides still count as upright, while 961 x 960 in
    /// WideWindows, one pixel wider, already counts as landscape.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(360, 480)]
    [InlineData(800, 800)]
    public void A_window_at_least_as_tall_as_wide_keeps_the_fields_one_above_the_other_on_the_virtual_screen(int w, int h)
    {
        var a = BoardLayout.Compute(w, h, S.MinimalYXRatioPercent, Play, Keypad(GameSettings.PlayerChoiceFieldName));
        var v = VirtualScreen.Compute(w, h, S.MinimalYXRatioPercent);
        Assert.False(a.Landscape);
        Assert.Equal(v, a.PlayFrame);
        Assert.Equal(v, a.KeypadFrame);
        Assert.Equal((v.Left, v.Right), (a.Left, a.Right));
    }

    public static TheoryData<int, int, string> WideWindows => new()
    {
        { 1280, 720, GameSettings.PlayerChoiceFieldName },
        { 1920, 1080, GameSettings.PlayerChoiceFieldName },
        { 1024, 768, GameSettings.PlayerChoiceFieldName },
        { 961, 960, GameSettings.PlayerChoiceFieldName },
        { 2560, 1080, GameSettings.PlayerChoiceFieldName },
        { 800, 480, GameSettings.PlayerChoiceFieldName },
        { 1280, 720, GameSettings.CreatorChoiceFieldName },
    };

    [Theory]
    [MemberData(nameof(WideWindows))]
    public void A_wide_window_puts_the_keypad_beside_the_board_and_keeps_each_fields_percentages(int w, int h, string mode)
    {
        var keypad = Keypad(mode);
        var a = BoardLayout.Compute(w, h, S.MinimalYXRatioPercent, Play, keypad);
        Assert.True(a.Landscape);
        var p = BoardArrangement.Area(a.PlayFrame, Play);
        var k = BoardArrangement.Area(a.KeypadFrame, keypad);

        // Side by side, inside the window and its band (the bars keep the top), apart by the gap.
        var gap = h * BoardLayout.GapShare;
        // The 0.01 here and below absorbs float rounding, as the two edges may lie exactly one gap
        // apart.
        Assert.True(p.Right + gap - 0.01f <= k.Left, $"play field ends at {p.Right}, keypad begins at {k.Left}");
        Assert.InRange(p.Left, 0, w);
        Assert.InRange(k.Right, 0, w);
        // Y grows upwards, so bottom is the smaller number. The lower limit is the lesser of the
        // two FromYPercent values, but the upper limit is the play field's for both, so a keypad
        // reaching higher fails.
        foreach (var (bottom, top) in new[] { (p.Bottom, p.Top), (k.Bottom, k.Top) })
        {
            Assert.True(bottom >= h * Math.Min(Play.FromYPercent, keypad.FromYPercent) / 100 - 0.01f, $"bottom {bottom}");
            Assert.True(top <= h * Play.ToYPercent / 100 + 0.01f, $"top {top}");
        }

        // The play field is as high as the band allows, or as wide as most of the window allows.
        var band = h * (Play.ToYPercent - Math.Min(Play.FromYPercent, keypad.FromYPercent)) / 100;
        // Either limit may be the one that stops the board growing, so reaching one is enough. The
        // half pixel allows for rounding.
        Assert.True(p.Top - p.Bottom >= band - 0.5f || p.Right - p.Left >= (w - 3 * gap) * 0.62f - 0.5f);

        // Each field's area has its grid's proportions; keys at most 1.6 times the board's cells.
        Assert.Equal(Play.GridAspect, (p.Right - p.Left) / (p.Top - p.Bottom), 3);
        Assert.Equal(keypad.GridAspect, (k.Right - k.Left) / (k.Top - k.Bottom), 3);
        // A flat-topped hexagon grid of n columns is 3n + 1 half sides wide, so 5 columns make 16.
        // Dividing by that gives half a hexagon's side for board and keypad alike, which makes the
        // two sizes comparable whatever their column counts.
        var cell = (p.Right - p.Left) / (3f * Play.Columns + 1);
        var key = (k.Right - k.Left) / (3f * keypad.Columns + 1);
        Assert.True(key <= cell * BoardLayout.MaxKeyToCellRatio + 0.01f, $"key {key} cell {cell}");

        // Centred, and the used width runs from the play field to the keypad; what is left is equal margins.
        Assert.Equal(p.Left, a.Left, 2);
        Assert.Equal(k.Right, a.Right, 2);
        Assert.Equal(a.Left, w - a.Right, 2);
    }

    [Fact]
    public void At_1280_by_720_the_margins_are_thin_and_the_keys_larger_than_in_the_virtual_screen_strip()
    {
        var keypad = Keypad(GameSettings.PlayerChoiceFieldName);
        var a = BoardLayout.Compute(1280, 720, S.MinimalYXRatioPercent, Play, keypad);
        // 6 percent of 1280 is 76.8 pixels. Checking the left side is enough, because the
        // wide-window test shows both margins to be equal.
        Assert.True(a.Left < 1280 * 0.06f, $"margin {a.Left} px each side");
        var strip = VirtualScreen.Compute(1280, 720, S.MinimalYXRatioPercent);
        var keyNow = (BoardArrangement.Area(a.KeypadFrame, keypad).Right - BoardArrangement.Area(a.KeypadFrame, keypad).Left) / (3f * keypad.Columns + 1);
        // In the strip the keypad's grid is held by the narrower of its width and its height.
        var keyBefore = Math.Min(
            strip.Width * (keypad.ToXPercent - keypad.FromXPercent) / 100 / (3f * keypad.Columns + 1),
            strip.Height * (keypad.ToYPercent - keypad.FromYPercent) / 100 / ((keypad.HalfRows + 1) * MathF.Sqrt(3)));
        Assert.True(keyNow > keyBefore * 1.3f, $"keys {keyNow} against {keyBefore} in the strip");
    }
}
