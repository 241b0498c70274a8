/*
 * Checks the message bar as it is drawn, on an offscreen screen host at several window sizes. The
 * first test starts a player's game with a text too long for the line, lets frames pass for the
 * layout, and then compares font size, arrows and horizontal span with the window. The second
 * types into the creator's field with simulated clicks and keys, and follows the focus and the
 * stored message. Sizes of widgets are in canvas units, so they are multiplied by
 * VantUiRuntimeScreen.CanvasScale before they are compared with pixels.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.MessageBar;

/// <summary>The bar's widgets: text sizes on screen, drawn arrows, the creator's placeholder and leaving the line.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class GameMessageBarViewTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Long enough to overflow at the minimum font size in the tested windows; a shorter text would
    /// fit, and the arrows which the test looks for would not be shown.
    /// </summary>
    private const string Long = "{\"t\":[[8, 8, 40]],\"s\":[[4, 5, 1], [4, 6, 2]],\"msg\":\"A message much too long for one line of the bar: it goes on and on, past the edge of any window, so the bar scrolls it sideways with its two arrows\"}";

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_text_is_at_least_14_pixels_high_grows_with_the_window_and_the_arrows_are_drawn(int w, int h)
    {
        using var f = new ScreenFixture(host, w, h);
        f.Disp.PendingPresetGame = PuzzleGame.FromJson(Long);
        f.Disp.SetMainStateGameMode(MainStateType.NewGame, Kolvane.Core.Puzzle.GameModeType.Dazazovid);
        f.Frames(3);
        var bar = GameMessageBarController.EnsureOn(f.Disp)!;
        f.Frames(2);
        var pixels = bar.ShownFontSize * VantUiRuntimeScreen.CanvasScale;
        // The 0.01 allows for float error when the size in canvas units is scaled back to pixels.
        Assert.True(pixels >= GameMessageBarTextFit.LeastPixels - 0.01f, $"{w}x{h}: the message is {pixels:0.0} px");
        Assert.True(bar.ArrowsShown);
        var arrow = MyraWidgetTree.SelfAndDescendants(bar.View!.Root!).OfType<Image>().Single(i => i.Id == "ScrollRightZoneArrow");
        Assert.True(MyraWidgetTree.IsShownInHierarchy(arrow));
        Assert.True(arrow.Height * VantUiRuntimeScreen.CanvasScale >= 8, "the arrow is a glyph one can see, not a dot");
        // Above the play field: in a wide window the keypad stands beside it, and the bar spans the field only.
        var anchors = Kolvane.Ui.Layout.VantAnchoredPanel.GetAnchors(bar.View!.Root!)!.Value;
        // The extent is in window pixels and the anchors are fractions of the window, hence the
        // division by w; they must agree to three decimals.
        var (left, right) = bar.HorizontalExtent();
        Assert.Equal(left / w, anchors.Min.X, 3);
        Assert.Equal(right / w, anchors.Max.X, 3);
        // Only the 1280 x 720 case gets here; in the two upright windows the keypad's left edge is
        // not compared.
        if (w > h)
        {
            Assert.True(right < f.Ctr.KeypadScreenArea().Left, "the bar ends before the keypad begins");
        }

        f.Picture($"messagebar-{w}x{h}");

        // Largest at the reference size: twice the pixels of the 540 x 960 window's at the same share of its height.
        var (max540, _) = GameMessageBarTextFit.ShownSizes(960 * 0.04f, 0.5f);
        var (max1080, _) = GameMessageBarTextFit.ShownSizes(1920 * 0.04f, 1f);
        // Size times scale gives pixels. The line heights are 38.4 and 76.8, so about twice the
        // pixels are expected, and the factor 1.9 leaves a margin of five percent.
        Assert.True(max1080 * 1f > max540 * 0.5f * 1.9f);
    }

    [Fact]
    public void The_creators_line_shows_a_placeholder_and_return_hands_the_keys_back_to_the_board()
    {
        using var f = new ScreenFixture(host, mode: Kolvane.Core.Puzzle.GameModeType.Rededudude);
        var field = GameMessageBarController.EnsureOn(f.Disp)!.InputField!;
        Assert.Equal("Write a message for the players", field.HintText);
        Assert.True(field.HintTextEnabled);
        f.Click(field);
        Assert.True(field.IsKeyboardFocused);
        // The key and its text arrive in one frame, as with a real keystroke. With the focus in
        // the field, the digit has to end up in the message.
        f.Frame(new FrameInput { KeysDown = [KeyCode.Alpha7], Text = "7" });
        f.Frames();
        f.Press(KeyCode.Return);
        Assert.False(field.IsKeyboardFocused);
        // Exactly "7" also shows that Return left no line break in the message.
        Assert.Equal("7", f.Ctr.MyGameLogic!.CurrentGame.msg);
    }
}
