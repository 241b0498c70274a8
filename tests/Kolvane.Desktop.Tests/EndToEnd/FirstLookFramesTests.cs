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
        d.Host.RunFrames(5);
        d.Save("1-board");

        d.Disp.ApplyLanguage("de", persistSettings: false);
        d.Host.RunFrames(3);
        Assert.Equal("Zurück", d.Key(KeyCode.PageUp).Text);
        d.Save("2-keypad-de");
        d.Disp.ApplyLanguage("en", persistSettings: false);
        d.Host.RunFrames(3);

        // A digit on one of the task's numbers is refused, and the message bar says why.
        var (sx, sy, _) = d.CurrentGame.s[0] is var s ? (s[0], s[1], s[2]) : default;
        d.Click(d.Cell(sx, sy));
        d.Click(d.Key(KeyCode.Alpha7));
        var bar = d.Disp.GameObject.Find(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!;
        Assert.Equal("This number is part of the task and cannot be changed.", bar.Notice);
        d.Save("3-refused");
        d.Host.RunFrames((int)(GameMessageBarController.NoticeSeconds * 60) + 5);
        Assert.Null(bar.Notice);

        foreach (var step in d.SolutionSteps())
        {
            d.Click(d.Cell(step[0], step[1]));
            foreach (var key in BoardDriver.ValueKeys(step[2]))
            {
                d.Click(d.Key(key));
            }

            d.Click(d.Key(KeyCode.Return));
        }

        Assert.Equal(MainStateType.OuterGame, d.Disp.MainState);
        d.Host.RunFrames(2 * 60);
        var sequence = d.Ctr.CurrentEndOfGame!;
        Assert.False(sequence.Routine!.IsSettled);
        d.Save("4-win-2s");
        d.Host.RunFrames(6 * 60);
        Assert.True(sequence.Routine.IsSettled);
        Assert.True(sequence.Overlay!.IsVisible);
        d.Save("5-win-8s");
    }
}
