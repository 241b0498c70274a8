/*
 * Plays a seeded task from start to win and on to a new game, once with clicks and once with key
 * presses. Both tests take the cells and values from the driver's SolutionSteps, enter each value
 * and confirm it with Return; the last confirmation ends the game. They then leave through the end
 * overlay and compare the new board with the JSON kept from the first.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests.EndToEnd;

[Collection(WindowCollection.Name)]
public class PlayToWinTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_seeded_task_is_won_with_the_mouse_alone_and_new_game_brings_another(int width, int height)
    {
        using var d = new BoardDriver("mouse", width, height, seed: 20261222);
        // Kept as text, because CurrentGame refers to another task once the new game has begun.
        var first = d.CurrentGame.ToJson();
        d.Save("01-start");

        foreach (var step in d.SolutionSteps())
        {
            d.Click(d.Cell(step[0], step[1]));
            foreach (var key in BoardDriver.ValueKeys(step[2]))
            {
                d.Click(d.Key(key));
            }

            if (step == d.SolutionSteps()[0])
            {
                d.Save("02-typing");
            }

            d.Click(d.Key(KeyCode.Return));
        }

        Assert.Equal(MainStateType.OuterGame, d.Disp.MainState);
        d.Save("03-won");
        d.Host.RunFrames(20);
        d.Save("04-sweep");
        var overlay = d.Ctr.CurrentEndOfGame!.Overlay!;
        Assert.True(overlay.IsVisible);
        Assert.True(overlay.SaveSolutionButton!.Enabled);

        d.Click(overlay.NewGameButton!);
        // The new board is not there right after the click, so frames run until the state returns
        // to InGame.
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame, 10));
        Assert.False(overlay.IsVisible);
        Assert.NotEqual(first, d.CurrentGame.ToJson());
        d.Save("05-new-game");
    }

    [Fact]
    public void A_seeded_task_is_won_with_the_keyboard_alone_and_return_on_the_overlay_starts_a_new_game()
    {
        using var d = new BoardDriver("keyboard", 540, 960, seed: 7);
        var first = d.CurrentGame.ToJson();
        foreach (var step in d.SolutionSteps())
        {
            // Read anew for each step, since the distance is counted from wherever the last entry
            // left the focus.
            var focus = d.Ctr.MyUserEventMachine!.FocusedPfCell!;
            // Left and right keep the row on this grid, up and down keep the column.
            var dx = step[0] - focus.X;
            // From (3,4) to (5,3), dx = 2 and dy = -1 give two presses right and one down.
            var dy = step[1] - focus.Y;
            for (var i = 0; i < Math.Abs(dx); i++)
            {
                d.Press(dx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
            }

            for (var i = 0; i < Math.Abs(dy); i++)
            {
                d.Press(dy > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
            }

            // Proves that the arrows reached the intended cell before anything is typed into it.
            Assert.Same(d.Cell(step[0], step[1]), d.Ctr.MyUserEventMachine.FocusedPfCell);
            foreach (var key in BoardDriver.ValueKeys(step[2]))
            {
                d.Press(key);
            }

            d.Press(KeyCode.Return);
        }

        Assert.Equal(MainStateType.OuterGame, d.Disp.MainState);
        d.Host.RunFrames(12);
        d.Save("01-won");

        // Escape leaves the overlay open; Save solution has the focus, Tab moves it to New game, Return presses it.
        d.Press(KeyCode.Escape);
        // Checked before Tab and Return, which need the overlay still open to reach its button.
        Assert.True(d.Ctr.CurrentEndOfGame!.Overlay!.IsVisible);
        d.Press(KeyCode.Tab);
        d.Press(KeyCode.Return);
        Assert.True(d.Host.RunUntil(() => d.Disp.MainState == MainStateType.InGame, 10));
        Assert.NotEqual(first, d.CurrentGame.ToJson());
        d.Save("02-new-game");
    }
}
