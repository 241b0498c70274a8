using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests.EndToEnd;

[Collection(WindowCollection.Name)]
public class CreatorModeTests
{
    [Fact]
    public void The_creator_marks_sources_and_a_target_and_writes_the_message_in_the_bar()
    {
        using var d = new BoardDriver("creator", 540, 960, seed: 1, mode: "creator");
        Assert.Equal(GameModeType.Rededudude, d.Disp.GameMode);
        Assert.Equal(23, d.Ctr.ChoiceFieldScript!.AllCells().Count(c => c.GameObject.ActiveSelf));

        Mark(d, 4, 4, KeyCode.Alpha2, KeyCode.S);
        Mark(d, 4, 5, KeyCode.Alpha3, KeyCode.S);
        Mark(d, 4, 6, KeyCode.Alpha5, KeyCode.T);
        var game = d.CurrentGame;
        Assert.Equal(new[] { "4,4,2", "4,5,3" }, game.s.Select(c => string.Join(",", c)));
        Assert.Equal("4,6,5", string.Join(",", game.t.Single()));
        Assert.NotEqual(MainStateType.OuterGame, d.Disp.MainState);

        var bar = GameMessageBarController.EnsureOn(d.Disp)!;
        Assert.True(bar.IsCreatorMode);
        d.Click(bar.InputField!);
        d.Host.Input.Type("  Two plus three ");
        d.Host.RunFrames(2);
        // Digits typed into the field belong to the message, not to the focused cell.
        d.Press(KeyCode.Alpha7);
        d.Host.Input.Type("7");
        d.Host.RunFrames(2);
        Assert.Equal("Two plus three 7", game.msg);
        Assert.Equal("5", d.Cell(4, 6).Text);
        d.Save("01-authored");

        // A click on the board takes the keys back from the field.
        var free = d.Cell(6, 3);
        d.Click(free);
        d.Press(KeyCode.Alpha9);
        Assert.Equal("9", free.Text);
        Assert.Equal("Two plus three 7", game.msg);
    }

    // Keys on the cell: focus it with a click, type its value, confirm, then mark it.
    private static void Mark(BoardDriver d, int x, int y, KeyCode digit, KeyCode role)
    {
        d.Click(d.Cell(x, y));
        d.Press(digit);
        d.Press(KeyCode.Return);
        d.Press(role);
        Assert.Equal(role == KeyCode.S ? HexaState.Source : HexaState.Target, d.Cell(x, y).MyState);
    }
}
