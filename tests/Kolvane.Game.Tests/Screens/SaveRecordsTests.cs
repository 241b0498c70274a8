/*
 * Enters small puzzles on a BoardFixture and checks which save records and options GameSaveRecords
 * makes of them in creator and player mode. Creator boards are built with clicks and keys through
 * Mark, the player board from a JSON task. Records are read back through GameRecordIo, so cells
 * are compared and not raw text. Where CanSelect refuses a kind, serializing that kind is expected
 * to give null.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Screens;

/// <summary>What the menu hands the save dialog, from the board as it stands.</summary>
public sealed class SaveRecordsTests
{
    /// <summary>
    /// The order counts: the click selects the cell, Return enters the digit, and the role key then
    /// acts on the same cell. With (4,4), Alpha2 and S this gives the source 4,4,2.
    /// </summary>
    private static void Mark(BoardFixture b, int x, int y, KeyCode digit, KeyCode role)
    {
        b.ClickCell(x, y);
        b.Type(digit, KeyCode.Return, role);
    }

    /// <summary>
    /// The null check comes first, so a record that was refused is told apart from one that cannot
    /// be read, for which the reader's own error is shown.
    /// </summary>
    private static PuzzleGame Read(string? text)
    {
        Assert.NotNull(text);
        Assert.True(GameRecordIo.TryDeserialize(text, out var game, out var error), error);
        return game!;
    }

    /// <summary>
    /// Keeps the order of the list, so a comparison covers order too, as in "4,4,2 4,5,3". A null
    /// list gives an empty string.
    /// </summary>
    private static string Cells(List<int[]>? cells) => string.Join(" ", (cells ?? new()).Select(c => string.Join(",", c)));

    [Fact]
    public void In_creator_mode_the_record_follows_the_board_before_it_is_written_or_options_are_decided()
    {
        using var b = new BoardFixture(GameModeType.Rededudude);
        Mark(b, 4, 4, KeyCode.Alpha2, KeyCode.S);
        Mark(b, 4, 5, KeyCode.Alpha3, KeyCode.S);
        Mark(b, 4, 6, KeyCode.Alpha5, KeyCode.T);
        // The first source is reset on the board: the record still calls it a source until it is synced.
        b.ClickCell(4, 4);
        b.Press(KeyCode.R);
        var logic = b.Ctr.MyGameLogic!;

        // The test does no syncing itself, so serializing has to: the source 4,4,2 must be gone
        // from the record.
        var task = Read(GameSaveRecords.SerializeGameForSave(GameSaveKind.TaskOnly, logic, null, GameModeType.Rededudude, GameShareFormat.Classic));
        Assert.Equal("4,5,3", Cells(task.s));
        Assert.Equal("4,6,5", Cells(task.t));

        var options = GameSaveRecords.BuildSaveGameOptions(logic, GameModeType.Rededudude);
        // Offering a kind and being able to select it are separate: creator mode shows the three
        // kinds, and CanSelect decides by the board.
        Assert.True(options.showTaskOnly && options.showWithState && options.showWithSolution);
        Assert.True(options.CanSelect(GameSaveKind.WithState)); // the reset cell keeps its value as an entry
        Assert.False(options.CanSelect(GameSaveKind.WithSolution)); // 3 alone does not give 5
        Assert.Null(GameSaveRecords.SerializeGameForSave(GameSaveKind.WithSolution, logic, null, GameModeType.Rededudude, GameShareFormat.Classic));
    }

    [Fact]
    public void A_creator_board_without_a_target_gives_no_record_of_any_kind()
    {
        using var b = new BoardFixture(GameModeType.Rededudude);
        Mark(b, 4, 4, KeyCode.Alpha2, KeyCode.S);
        Mark(b, 4, 5, KeyCode.Alpha3, KeyCode.S);
        var logic = b.Ctr.MyGameLogic!;
        // Goes through the enum's values, so a kind added later is covered without a change here.
        foreach (var kind in Enum.GetValues<GameSaveKind>())
        {
            Assert.Null(GameSaveRecords.SerializeGameForSave(kind, logic, "m", GameModeType.Rededudude, GameShareFormat.Classic));
        }
    }

    [Fact]
    public void In_player_mode_with_state_needs_entered_cells_and_with_solution_is_not_offered()
    {
        const string task = "{\"t\":[[4, 6, 5]],\"s\":[[4, 4, 2], [4, 5, 3]]}";
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(task));
        var logic = b.Ctr.MyGameLogic!;
        var options = GameSaveRecords.BuildSaveGameOptions(logic, GameModeType.Dazazovid);
        Assert.False(options.showWithSolution);
        Assert.False(options.CanSelect(GameSaveKind.WithState));
        Assert.Null(GameSaveRecords.SerializeGameForSave(GameSaveKind.WithState, logic, null, GameModeType.Dazazovid, GameShareFormat.Classic));
        Assert.Equal("4,4,2 4,5,3", Cells(Read(GameSaveRecords.SerializeGameForSave(GameSaveKind.TaskOnly, logic, null, GameModeType.Dazazovid, GameShareFormat.Classic)).s));

        b.ClickCell(6, 6);
        b.Type(KeyCode.Alpha9, KeyCode.Return);
        // These are the same options as above, built before the entry. The answer turns from false
        // to true, so CanSelect looks at the board when asked and keeps no snapshot.
        Assert.True(options.CanSelect(GameSaveKind.WithState));
        var saved = GameSaveRecords.SerializeGameForSave(GameSaveKind.WithState, logic, "hi", GameModeType.Dazazovid, GameShareFormat.Classic);
        Assert.Contains("hi", saved);
    }
}
