/*
 * Checks the message line of the board through GameMessageBarController, without looking at its
 * widgets. Each test starts a BoardFixture in one game mode, gets the bar with EnsureOn and
 * compares what the bar shows with the msg of the current game. Here Dazazovid gives the player's
 * read-only line and Rededudude the creator's editable one. The last test moves one game from the
 * creator's mode to the player's, so it covers both sides of the same bar.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.MessageBar;

public class GameMessageBarControllerTests
{
    private const string Task = "{\"t\":[[8, 8, 40]],\"s\":[[4, 5, 1], [4, 6, 2], [5, 5, 3]],\"msg\":\"Find the forty\"}";

    [Fact]
    public void The_player_reads_the_tasks_message_in_the_read_only_line()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Task));
        var bar = GameMessageBarController.EnsureOn(b.Disp)!;
        Assert.False(bar.IsCreatorMode);
        Assert.Equal("Find the forty", bar.ShownText);
        Assert.Equal(GameMessageBarController.BarGreen, bar.BackgroundColor);
    }

    [Theory]
    [InlineData("  word  ", "word")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    public void The_creator_edits_the_message_of_the_game_at_once(string typed, string? stored)
    {
        using var b = new BoardFixture(GameModeType.Rededudude, PuzzleGame.FromJson(Task));
        var bar = GameMessageBarController.EnsureOn(b.Disp)!;
        Assert.True(bar.IsCreatorMode);
        Assert.Equal("Find the forty", bar.EditorText);
        Assert.Equal(GameMessageBarController.BarCreatorTint, bar.BackgroundColor);
        // The game stores the trimmed text, and null when nothing is left, while the editor keeps
        // what was typed: "  word  " is stored as "word", yet its spaces stay in the field.
        bar.OnInputChanged(typed);
        Assert.Equal(stored, b.Ctr.MyGameLogic!.CurrentGame.msg);
        Assert.Equal(typed, bar.EditorText);
    }

    [Fact]
    public void A_long_paste_keeps_255_characters_and_the_player_sees_what_the_creator_wrote()
    {
        using var b = new BoardFixture(GameModeType.Rededudude);
        var bar = GameMessageBarController.EnsureOn(b.Disp)!;
        bar.OnInputChanged(new string('x', 300));
        var game = b.Ctr.MyGameLogic!.CurrentGame;
        Assert.Equal(255, game.msg!.Length);

        // The edited game object becomes the preset of the next start, so the text the player
        // reads below can only come from the creator's input.
        b.Disp.PendingPresetGame = game;
        b.Disp.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Dazazovid);
        b.Frames();
        var again = GameMessageBarController.EnsureOn(b.Disp)!;
        // A change of mode must switch the existing bar over, not add a second one.
        Assert.Same(bar, again);
        Assert.False(again.IsCreatorMode);
        Assert.Equal(new string('x', 255), again.ShownText);
    }
}
