using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Tests.Board;

public class KeypadLabelTests
{
    /// <summary>
    /// Gives 24 cases: six languages, each with three window sizes in one mode and a single size in
    /// the other.
    /// </summary>
    public static TheoryData<string, int, int, GameModeType> Cases()
    {
        var data = new TheoryData<string, int, int, GameModeType>();
        foreach (var lang in new[] { "en", "de", "it", "ru", "fr", "es" })
        {
            foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 720) })
            {
                data.Add(lang, w, h, GameModeType.Dazazovid);
            }

            data.Add(lang, 540, 960, GameModeType.Rededudude);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_key_label_sits_inside_its_hexagon_one_size_per_kind_and_at_least_14_pixels(string lang, int width, int height, GameModeType mode)
    {
        using var b = new BoardFixture(mode, width: width, height: height);
        b.Disp.ApplyLanguage(lang, persistSettings: false);
        b.Ctr.RefreshChoiceFieldLabels();
        b.Frames();
        var ppu = b.Scene.Camera.PixelsPerUnit;
        var sizes = new Dictionary<bool, HashSet<float>> { [false] = [], [true] = [] };
        var keys = b.Ctr.ChoiceFieldScript!.AllCells().Where(c => c.GameObject.ActiveSelf && c.Text.Length > 0).ToList();
        // Nineteen or twenty: the minus key shows only where the sign mode allows negative values.
        Assert.True(keys.Count >= 19, $"{keys.Count} keys shown");
        foreach (var key in keys)
        {
            var label = key.MyTextObj!;
            sizes[CellLabelFit.IsWordLabel(key.Text)].Add(label.FontSize);
            var scale = key.GameObject.WorldScale;
            var lineHeight = label.FontSize * scale.Y * ppu;
            Assert.True(lineHeight >= 14, $"{lang} {width}x{height}: \"{key.Text}\" is {lineHeight:0.0} px high");

            // The label's box, with the margin around it, lies inside the key's hexagon.
            var boxW = scale.X * ppu;
            var boxH = scale.Y * ppu;
            var margin = CellLabelFit.Margin * boxH;
            var halfText = CellLabelFit.MeasureWidthPerHeight(key.Text, label.Style) * lineHeight / 2 + margin;
            var halfInk = CellLabelFit.InkHeight * lineHeight / 2 + margin;
            foreach (var (x, y) in new[] { (halfText, halfInk), (halfText, 0f) })
            {
                Assert.True(InHexagon(x, y, boxW / 2, boxH / 2), $"{lang} {width}x{height}: \"{key.Text}\" reaches ({x:0.0}, {y:0.0}) outside its {boxW:0} x {boxH:0} hexagon");
            }
        }

        Assert.Single(sizes[false]);
        Assert.Single(sizes[true]);
        Assert.True(sizes[false].Single() >= sizes[true].Single(), "digits are not smaller than words");
    }

    [Fact]
    public void A_long_word_in_one_language_shrinks_all_words_and_no_digit()
    {
        using var b = new BoardFixture();
        var digit = b.Key(KeyCode.Alpha5).MyTextObj!;
        var undo = b.Key(KeyCode.PageUp).MyTextObj!;
        var before = (digit.FontSize, undo.FontSize);
        var ok = b.Key(KeyCode.Return);
        ok.Text = "Wonderfully";
        b.Frames();
        Assert.Equal(before.Item1, digit.FontSize);
        Assert.True(undo.FontSize < before.Item2, "the other words shrink with the long one");
        Assert.Equal(undo.FontSize, ok.MyTextObj!.FontSize);
    }

    [Fact]
    public void A_board_value_fits_on_its_own_longer_numbers_smaller()
    {
        using var b = new BoardFixture();
        var sizes = new List<float>();
        foreach (var (x, text) in new[] { (2, "7"), (3, "12"), (4, "-1234") })
        {
            var cell = b.Cell(x, 3);
            cell.Text = text;
            b.Frames();
            var label = cell.MyTextObj!;
            Assert.Equal(CellLabelFit.FitSize(text, label.Style, cell.GameObject.LocalScale.X / cell.GameObject.LocalScale.Y), label.FontSize);
            sizes.Add(label.FontSize);
        }

        Assert.Equal(CellLabelFit.MaxFontSize, sizes[0]);
        Assert.True(sizes[0] >= sizes[1] && sizes[1] > sizes[2], string.Join(", ", sizes));
    }

    /// <summary>
    /// The hexagon has its points at left and right: full half-width at mid-height, half of that at
    /// the top and bottom edges. For hw 40, hh 34 and y 17 the limit is 40 - 17 * 20 / 34 = 30.
    /// </summary>
    private static bool InHexagon(float x, float y, float hw, float hh) =>
        Math.Abs(y) <= hh && Math.Abs(x) <= hw - Math.Abs(y) * (hw / 2) / hh;
}
