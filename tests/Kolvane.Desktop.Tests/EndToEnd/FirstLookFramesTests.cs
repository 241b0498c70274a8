using Kolvane.Core.Puzzle;
using Kolvane.Game.EndOfGame;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>The first minute at three window sizes, in pictures to look at side by side: the board, the keypad in
/// German, a refused key, and the win while it plays and after it rested.</summary>
[Collection(WindowCollection.Name)]
public class FirstLookFramesTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_first_minute_at_this_size(int width, int height)
    {
        using var d = new BoardDriver("firstlook", width, height, seed: 7);
        d.Frames(5);
        d.Picture("1-board");

        d.Disp.ApplyLanguage("de", persistSettings: false);
        d.Frames(3);
        Assert.Equal("Zurück", d.Key(KeyCode.PageUp).Text);
        d.Picture("2-keypad-de");
        d.Disp.ApplyLanguage("en", persistSettings: false);
        d.Frames(3);

        // A digit on one of the task's numbers is refused, and the message bar says why.
        var (sx, sy, _) = d.CurrentGame.s[0] is var s ? (s[0], s[1], s[2]) : default;
        d.ClickCell(sx, sy);
        d.Click(d.Key(KeyCode.Alpha7));
        var bar = d.Disp.GameObject.Find(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!;
        Assert.Equal("This number is part of the task and cannot be changed.", bar.Notice);
        d.Picture("3-refused");
        d.Frames((int)(GameMessageBarController.NoticeSeconds * 60) + 5);
        Assert.Null(bar.Notice);

        foreach (var step in d.SolutionSteps())
        {
            d.ClickCell(step[0], step[1]);
            foreach (var key in BoardDriver.ValueKeys(step[2]))
            {
                d.Click(d.Key(key));
            }

            d.Click(d.Key(KeyCode.Return));
        }

        Assert.Equal(MainStateType.OuterGame, d.Disp.MainState);
        d.Advance(2);
        var sequence = d.Ctr.CurrentEndOfGame!;
        Assert.False(sequence.Routine!.IsSettled);
        d.Picture("4-win-2s");
        d.Advance(6);
        Assert.True(sequence.Routine.IsSettled);
        Assert.True(sequence.Overlay!.IsVisible);
        d.Picture("5-win-8s");
    }
}
