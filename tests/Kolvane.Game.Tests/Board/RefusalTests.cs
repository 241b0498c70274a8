using Kolvane.Core.Puzzle;
using Kolvane.Game.Input;
using Kolvane.Game.MessageBar;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Tests.Board;

/// <summary>A key the board does not take says why in the message bar, for a moment, in the player's language.</summary>
public class RefusalTests
{
    // Sources 1 and 2 at the bottom of column 4, the target 21 at its top.
    private const string Chain = "{\"t\":[[4, 6, 21]],\"s\":[[4, 0, 1], [4, 1, 2]]}";

    // Found, not made: making it again would refresh it from the game.
    private static GameMessageBarController Bar(BoardFixture b) =>
        b.Disp.GameObject.Find(GameMessageBarController.BarName)!.GetComponent<GameMessageBarController>()!;

    /// <summary>
    /// The same refusal in three languages: the language is applied before the key is typed, and
    /// both LastRefusal and the bar must carry that language's sentence.
    /// </summary>
    [Theory]
    [InlineData("en", "This number is part of the task and cannot be changed.")]
    [InlineData("de", "Diese Zahl gehört zur Aufgabe und lässt sich nicht ändern.")]
    [InlineData("ru", "Это число задано в задаче, его нельзя изменить.")]
    public void A_digit_on_a_source_says_that_the_number_belongs_to_the_task_and_then_the_message_returns(string lang, string said)
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        b.Disp.ApplyLanguage(lang, persistSettings: false);
        b.Click(b.Cell(4, 0));
        b.Type(KeyCode.Alpha5);
        Assert.Equal("1", b.Cell(4, 0).Text);
        Assert.Equal(said, b.Ctr.LastRefusal);
        Assert.Equal(said, Bar(b).Notice);

        // A moment later the bar shows the task's message again.
        for (var t = 0.0; t < GameMessageBarController.NoticeSeconds + 0.1; t += 1.0 / 60)
        {
            // The loop counts time in sixtieths of a second and runs a tenth of a second past the
            // notice's length, so rounding cannot end it too early.
            b.Step();
        }

        Assert.Null(Bar(b).Notice);
    }

    [Fact]
    public void Del_on_the_target_is_refused_the_same_way()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        b.Click(b.Cell(4, 6));
        b.Press(KeyCode.Delete);
        Assert.Equal("21", b.Cell(4, 6).Text);
        // The refusal is turned back from its English sentence into its key, so this comparison
        // holds while the game runs in English.
        Assert.Equal(UserEventMachine.RefusedGivenKey, KeyOf(b.Ctr.LastRefusal));
    }

    [Fact]
    public void A_fifth_digit_says_how_many_fit()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        var cell = b.Cell(2, 3);
        b.Click(cell);
        // Four digits fit without a word.
        b.Type(KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4);
        Assert.Null(b.Ctr.LastRefusal);
        b.Type(KeyCode.Alpha5);
        // The fifth digit is not dropped: it pushes out the oldest one, so 1234 becomes 2345, and
        // the message appears as well.
        Assert.Equal("2345", cell.Text);
        Assert.Equal($"At most {b.Settings.MaxCellDigitCount} digits fit in a cell.", b.Ctr.LastRefusal);
    }

    [Fact]
    public void A_cell_whose_neighbours_disagree_asks_for_one_of_them_to_change_first()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        // Below, 1 and 2 demand 3 of (4, 2); above, 5 and 9 demand 9 - 5 = 4.
        Enter(b, 4, 3, KeyCode.Alpha5);
        // The 5 alone still agrees with the sources, since 5 - 2 gives 3 just as 1 + 2 does.
        // Confirming 9 above it brings the second demand and with it the conflict.
        Enter(b, 4, 4, KeyCode.Alpha9);
        var cell = b.Cell(4, 2);
        Assert.Equal(HexaState.Conflict, cell.MyState);
        b.Click(cell);
        b.Type(KeyCode.Alpha7);
        // The digit is refused outright, so the cell in conflict stays blank.
        Assert.Equal("", cell.Text);
        Assert.Equal(UserEventMachine.RefusedConflictKey, KeyOf(b.Ctr.LastRefusal));
    }

    [Fact]
    public void A_minus_where_the_settings_allow_no_negative_values_says_so()
    {
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain), s => s.NumberSignMode = Kolvane.Core.Config.NumberSignMode.NonNegative);
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Type(KeyCode.Minus);
        Assert.Equal("", cell.Text);
        Assert.Equal(UserEventMachine.RefusedMinusKey, KeyOf(b.Ctr.LastRefusal));
        // Minus after a digit must not turn the number negative either: 3 stays 3.
        b.Type(KeyCode.Alpha3, KeyCode.Minus);
        Assert.Equal("3", cell.Text);
    }

    /// <summary>
    /// S marks a source and T a target. The cases cover both keys and three languages.
    /// </summary>
    [Theory]
    [InlineData("en", KeyCode.S, HexaState.Source, "Confirm the number with Return or OK first, then mark it.")]
    [InlineData("de", KeyCode.T, HexaState.Target, "Bestätige die Zahl zuerst mit Eingabe oder OK, dann markiere sie.")]
    [InlineData("ru", KeyCode.S, HexaState.Source, "Сначала подтвердите число клавишей Enter или OK, затем отметьте его.")]
    public void Marking_a_number_still_being_typed_says_to_confirm_it_first(string lang, KeyCode mark, HexaState marked, string said)
    {
        // Marking needs the mode whose keys include S and T; the next test shows the other mode,
        // where they do nothing.
        using var b = new BoardFixture(GameModeType.Rededudude);
        b.Disp.ApplyLanguage(lang, persistSettings: false);
        var cell = b.Cell(3, 3);
        b.Click(cell);
        // Without Return the number is still being typed and the cell is in the Changing state,
        // which is what blocks the mark.
        b.Type(KeyCode.Alpha2);
        b.Press(mark);

        // The typed number stays as it is, unmarked, and the bar says why.
        Assert.Equal(HexaState.Changing, cell.MyState);
        Assert.Equal("2", cell.Text);
        Assert.Equal(said, b.Ctr.LastRefusal);
        Assert.Equal(said, Bar(b).Notice);

        // Confirmed, the same key marks it.
        b.Press(KeyCode.Return);
        b.Press(mark);
        Assert.Equal(marked, cell.MyState);
        Assert.Equal("2", cell.Text);
    }

    [Fact]
    public void A_player_typing_a_number_is_not_told_about_marking()
    {
        // In this mode S and T are no keys of the keypad, so pressing them gives neither a mark
        // nor a message about confirming.
        using var b = new BoardFixture(GameModeType.Dazazovid, PuzzleGame.FromJson(Chain));
        var cell = b.Cell(2, 3);
        b.Click(cell);
        b.Type(KeyCode.Alpha2);
        b.Press(KeyCode.S);
        b.Press(KeyCode.T);
        Assert.Null(b.Ctr.LastRefusal);
        // The two presses also leave the typing open: the number is neither confirmed nor
        // discarded.
        Assert.Equal(HexaState.Changing, cell.MyState);
    }

    [Fact]
    public void A_game_file_that_cannot_be_opened_starts_the_game_as_usual_and_the_bar_says_why()
    {
        var missing = Path.Combine(Path.GetTempPath(), "kolvane-no-such-" + Guid.NewGuid().ToString("N") + ".kolvane.json");
        try
        {
            using var b = new BoardFixture(launchArgument: missing);
            Assert.Equal(MainStateType.InGame, b.Disp.MainState);
            Assert.NotEmpty(b.Ctr.MyGameLogic!.CurrentGame.s);
            Assert.Equal($"There is no file called {Path.GetFileName(missing)}.", Bar(b).Notice);
            Assert.True(b.Log.Contains("GameFile: refused " + Path.GetFileName(missing) + ": no such file"));

            // Said once: the next game does not repeat it.
            b.Disp.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Dazazovid);
            b.Step();
            b.Step();
            Assert.Null(Bar(b).Notice);
        }
        finally
        {
            Kolvane.Core.Exchange.GameDeepLinkLoader.ApplicationUrl = null;
        }
    }

    /// <summary>
    /// Return is part of the entry: it confirms the number, so the cell is no longer being typed
    /// when the next one is clicked.
    /// </summary>
    private static void Enter(BoardFixture b, int x, int y, params KeyCode[] digits)
    {
        b.Click(b.Cell(x, y));
        b.Type(digits);
        b.Press(KeyCode.Return);
    }

    // The refusal's key, from its English text.
    private static string? KeyOf(string? said) => said switch
    {
        "This number is part of the task and cannot be changed." => UserEventMachine.RefusedGivenKey,
        "Its neighbours demand two different values: change one of them first." => UserEventMachine.RefusedConflictKey,
        "Negative values are turned off in the settings." => UserEventMachine.RefusedMinusKey,
        _ => said,
    };
}
