using Kolvane.Game.MessageBar;

namespace Kolvane.Game.Tests.MessageBar;

public class GameMessageBarTextFitTests
{
    // A text of n characters, each half a point wide per point of font size.
    private static Func<float, float> Chars(int n) => size => n * size * 0.5f;

    [Theory]
    [InlineData(10, 100, 15f, false)] // 75 wide at 15: fits
    [InlineData(14, 100, 14f, false)] // 105 at 15, 98 at 14: shrinks to the largest size that fits
    [InlineData(15, 90, 12f, false)] // 93.75 at 12.5, 90 at 12: fits only at the minimum, no arrows
    [InlineData(17, 100, 12f, true)] // 102 at 12: too wide even at the minimum
    public void A_message_takes_the_largest_size_that_fits_and_scrolls_only_when_even_the_minimum_is_too_wide(int chars, float view, float size, bool scroll)
    {
        var fit = GameMessageBarTextFit.FitPlayer(Chars(chars), view, 15, 12);
        Assert.Equal(size, fit.FontSize);
        Assert.Equal(scroll, fit.Scroll);
        Assert.Equal(scroll ? chars * 6f : view, fit.ContentWidth);
    }

    [Fact]
    public void Arrow_taps_move_a_quarter_of_the_view_and_stop_at_both_ends()
    {
        const float content = 250;
        const float view = 100;
        var p = 0f;
        p = GameMessageBarTextFit.ScrollStep(p, false, content, view);
        Assert.Equal(0, p);
        var seen = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            p = GameMessageBarTextFit.ScrollStep(p, true, content, view);
            seen.Add(p);
        }

        Assert.Equal(new[] { -25f, -50f, -75f, -100f, -125f, -150f, -150f }, seen.Take(7));
        Assert.Equal(-125f, GameMessageBarTextFit.ScrollStep(p, false, content, view));
        Assert.Equal(0, GameMessageBarTextFit.ScrollStep(0, true, 100.5f, view));
    }

    [Fact]
    public void A_viewport_without_width_is_left_alone() =>
        Assert.False(GameMessageBarTextFit.FitPlayer(Chars(50), 1, 15, 12).Scroll);
}
