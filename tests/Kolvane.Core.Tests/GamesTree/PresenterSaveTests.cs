/*
 * Checks the save path of the games tree panel, from the typed name to the stored tree. A test
 * opens a PanelDouble for saving, sets fields or selection, presses the primary button and then
 * looks at the store, the stored JSON, the last message and the number of hides. A successful save
 * changes the tree and the stored JSON together and hides the panel once. A refused or failed one
 * leaves both as they were, keeps the panel open and gives a message. The last tests cover which
 * save kinds are offered and which one ends up chosen.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.GamesTree;

public class PresenterSaveTests
{
    [Theory]
    [InlineData(GameSaveKind.TaskOnly)]
    [InlineData(GameSaveKind.WithSolution)]
    [InlineData(GameSaveKind.WithState)]
    public void A_save_stores_the_text_of_the_chosen_kind_hides_and_reports(GameSaveKind kind)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/sub/");
        p.OpenSave(SaveGameOptions.ForcedKind(kind));
        // The folder is picked after the opening because an opening resets the selection to the
        // games folder; picked earlier, it would be lost and the game would land one level higher.
        p.Select("Rededudude/sub");
        p.NameField = "  My task  ";
        p.MsgField = "  for you  ";

        p.Presenter.OnPrimary();

        // Outer spaces are trimmed from the name while the inner one stays, so "  My task  " is
        // stored as "My task". The message is trimmed likewise, both in the stored text and in the
        // current game.
        var text = p.Store.Load("Rededudude/sub/My task");
        Assert.NotNull(text);
        Assert.True(GameRecordIo.TryDeserialize(text, out var game, out _));
        Assert.Equal("for you", game!.msg);
        Assert.Equal("for you", p.CurrentGame!.msg);
        // The two extra parts exclude each other: a solution is written only for WithSolution and
        // a state only for WithState, so TaskOnly must carry neither.
        Assert.Equal(kind == GameSaveKind.WithSolution, game.sol is { Count: > 0 });
        Assert.Equal(kind == GameSaveKind.WithState, game.st is { Count: > 0 });
        // Equality with the stored JSON shows that the save reached the preferences and not just
        // the tree in memory.
        Assert.Equal(StringStoreJson.ToJson(p.Store), p.StoredJson);
        Assert.Equal(1, p.Hides);
        Assert.Equal(1, p.Closed);
        Assert.Equal(new[] { "Rededudude/sub/My task" }, p.Saved);
        Assert.True(p.Log.Contains("UserGames: saved Rededudude/sub/My task as " + kind));
    }

    /// <summary>
    /// Each row holds the typed name, the message key and the key's placeholder pairs. Blank text
    /// counts as no name, 81 characters is one over the limit of 80, and "folder" collides with the
    /// folder that the test seeds.
    /// </summary>
    public static TheoryData<string, string, object?[]> Refusals => new()
    {
        { "", "msg.type_game_name", [] },
        { "   ", "msg.type_game_name", [] },
        { "a/b", "msg.names_no_slash", [] },
        { new string('x', 81), "msg.name_too_long", ["max", 80] },
        { "line\nbreak", "msg.name_control_chars", [] },
        { "tab\there", "msg.name_control_chars", [] },
        { "\u0007bell", "msg.name_control_chars", [] },
        { "folder", "msg.folder_name_exists", ["name", "folder"] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_name_changes_nothing_and_says_why(string name, string key, object?[] pairs)
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/folder/");
        p.OpenSave();
        // Taken after the opening, since an opening may itself store the tree; from here on
        // nothing may change.
        var before = p.StoredJson;
        p.NameField = name;

        p.Presenter.OnPrimary();

        Assert.Equal(PanelDouble.Text(key, pairs), p.LastMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
        Assert.Equal(before, p.StoredJson);
        Assert.Equal(0, p.Hides);
        Assert.Contains(p.Log.Lines, l => l.Message.StartsWith("UserGames: refused: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Eighty_units_are_a_name()
    {
        // The accepted side of the length limit: 80 characters pass, while the refusal rows show
        // that 81 do not.
        using var p = new PanelDouble();
        p.OpenSave();
        p.NameField = new string('x', 80);
        p.Presenter.OnPrimary();
        Assert.NotNull(p.Store.Load("Rededudude/" + new string('x', 80)));
    }

    [Theory]
    [InlineData(GameSaveKind.TaskOnly, "msg.nothing_to_save_empty")]
    [InlineData(GameSaveKind.WithSolution, "msg.no_solution_to_save")]
    [InlineData(GameSaveKind.WithState, "msg.no_state_to_save")]
    public void A_kind_the_game_cannot_give_is_reported_by_kind(GameSaveKind kind, string key)
    {
        using var p = new PanelDouble();
        // An empty string from the provider means that the game has nothing to give for this kind.
        // The forced kind then decides which message appears, and no empty file is left under the
        // default name "game".
        p.OpenSave(SaveGameOptions.ForcedKind(kind), provider: (_, _) => "");
        p.Presenter.OnPrimary();
        Assert.Equal(PanelDouble.Text(key), p.LastMessage);
        Assert.Null(p.Store.Load("Rededudude/game"));
    }

    [Fact]
    public void A_writer_that_raises_is_caught_and_reported()
    {
        using var p = new PanelDouble();
        // The provider is called while the primary button is handled, so its exception must end
        // there: its text becomes the detail of the message and the panel stays open for another
        // try.
        p.OpenSave(provider: (_, _) => throw new InvalidOperationException("board gone"));
        p.Presenter.OnPrimary();
        Assert.Equal(PanelDouble.Text("msg.save_failed", "detail", "board gone"), p.LastMessage);
        Assert.Equal(0, p.Hides);
    }

    [Fact]
    public void A_save_into_a_folder_at_depth_twenty_is_refused_and_the_tree_stays()
    {
        using var p = new PanelDouble();
        // The games folder is level 1 and d1 to d19 add 19 more, so this folder sits at level 20,
        // the limit. A game or folder inside it would be at level 21.
        var deep = "Rededudude/" + string.Join("/", Enumerable.Range(1, 19).Select(i => "d" + i));
        p.Seed(deep + "/");
        p.OpenSave();
        p.Select(deep);
        var before = p.StoredJson;

        p.Presenter.OnPrimary();
        p.Presenter.OnNewFolder();

        Assert.Equal(PanelDouble.Text("msg.path_too_deep", "limit", 20), p.LastMessage);
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
        Assert.Equal(0, p.Hides);

        // Completing a save at that depth directly raises inside the store: caught, tree restored.
        p.Presenter.CompleteSaveAfterConfirm(p.Store, deep + "/game", "text");
        Assert.Equal(before, StringStoreJson.ToJson(p.Store));
        Assert.Equal(PanelDouble.Text("msg.path_too_deep", "limit", 20), p.LastMessage);
    }

    [Fact]
    public void An_existing_game_is_replaced_only_after_yes()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/game");
        var old = p.Store.Load("Rededudude/game");
        // The seeded game already has the default name "game", which leads to the question. The
        // forced kind matters for the final check, which needs the new text to differ from the old
        // one.
        p.OpenSave(SaveGameOptions.ForcedKind(GameSaveKind.WithSolution));

        p.Presenter.OnPrimary();

        // Pressing the button only asks: the old text is still stored and the panel still open.
        // The write and the hide happen when the answer is yes.
        var (question, _) = Assert.Single(p.Confirms);
        Assert.Equal(PanelDouble.Text("msg.confirm_overwrite", "name", "game", "path", "Rededudude/game"), question);
        Assert.Equal(old, p.Store.Load("Rededudude/game"));
        Assert.Equal(0, p.Hides);

        p.AnswerYes();
        Assert.NotEqual(old, p.Store.Load("Rededudude/game"));
        Assert.Equal(1, p.Hides);
    }

    [Fact]
    public void A_name_holding_a_placeholder_is_shown_as_typed()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/{path}");
        // The name is itself a placeholder of the message. If the pairs were filled in one after
        // the other over the whole text, the inserted "{path}" would be replaced again and the
        // question would show the path where the name belongs. The expected text is therefore
        // written out in full.
        p.OpenSave(name: "{path}");
        p.Presenter.OnPrimary();
        Assert.Equal("A game called “{path}” is already saved at Rededudude/{path}. Replace it?", p.Confirms[^1].Text);
    }

    [Fact]
    public void A_write_the_preferences_refuse_is_not_reported_as_done()
    {
        using var p = new PanelDouble();
        p.Seed("Rededudude/old");
        var stored = p.StoredJson;
        p.OpenSave();
        // Writes are refused only after the opening, so that the opening itself succeeds and the
        // save is the step that fails. The new game must then be taken out of the tree in memory
        // too, or the panel would show a game that is not stored.
        p.Prefs.RefuseWrites = true;

        p.Presenter.OnPrimary();

        Assert.Equal(PanelDouble.Text("msg.games_not_stored_storage"), p.LastMessage);
        Assert.Equal(stored, StringStoreJson.ToJson(p.Store));
        Assert.Equal(stored, p.StoredJson);
        Assert.Equal(0, p.Hides);
        Assert.Empty(p.Saved);
        Assert.False(p.Log.Contains("UserGames: saved"));
        Assert.True(p.Log.Contains("UserGames: refused: the games tree was not stored (NotWritten)"));
    }

    [Fact]
    public void A_save_over_the_node_limit_is_refused_and_the_tree_stays_as_stored()
    {
        using var p = new PanelDouble();
        p.OpenSave();
        // 9998 games and the games folder make 9999 nodes, or 10000 with the store's Root counted
        // in. That tree still stores, as the check after the loop shows, and one more game is
        // refused.
        for (var i = 0; i < 9998; i++)
        {
            p.Store.Save("Rededudude/g" + i, "x");
        }
        Assert.True(p.MyUserConf.SaveUserGames());
        var stored = p.StoredJson;

        p.Presenter.OnPrimary();

        Assert.Equal(PanelDouble.Text("msg.games_not_stored_too_many", "limit", 10000), p.LastMessage);
        Assert.Equal(stored, StringStoreJson.ToJson(p.Store));
        Assert.Equal(0, p.Hides);
    }

    /// <summary>
    /// The columns are the three show flags, the default kind, the kinds that may be chosen,
    /// whether the section is visible, and the kind expected to be chosen. The section appears from
    /// two shown kinds upwards.
    /// </summary>
    public static TheoryData<bool, bool, bool, GameSaveKind, GameSaveKind[], bool, GameSaveKind> KindCases => new()
    {
        // one kind shown: no section, that kind whatever the default says
        { true, false, false, GameSaveKind.WithState, [], false, GameSaveKind.TaskOnly },
        { false, true, false, GameSaveKind.TaskOnly, [], false, GameSaveKind.WithSolution },
        { false, false, true, GameSaveKind.TaskOnly, [], false, GameSaveKind.WithState },
        // none shown: the default
        { false, false, false, GameSaveKind.WithState, [], false, GameSaveKind.WithState },
        // player mode: task and entries; entries refused until cells are filled
        { true, false, true, GameSaveKind.TaskOnly, [GameSaveKind.TaskOnly], true, GameSaveKind.TaskOnly },
        // a refused default falls to the first allowed in the order task, state, solution
        { true, true, true, GameSaveKind.WithSolution, [GameSaveKind.WithState, GameSaveKind.TaskOnly], true, GameSaveKind.TaskOnly },
        { true, true, true, GameSaveKind.WithSolution, [GameSaveKind.WithState], true, GameSaveKind.WithState },
        // nothing allowed: the default stays
        { true, true, false, GameSaveKind.WithSolution, [], true, GameSaveKind.WithSolution },
    };

    [Theory]
    [MemberData(nameof(KindCases))]
    public void Save_kinds_follow_the_options(
        bool task, bool solution, bool state, GameSaveKind defaultKind, GameSaveKind[] allowed, bool visible, GameSaveKind chosen)
    {
        using var p = new PanelDouble();
        // The filter is null only for rows with no allowed kinds and a hidden section. The last
        // row also allows nothing but is visible, so it gets a filter that refuses each kind.
        var options = new SaveGameOptions
        {
            showTaskOnly = task, showWithSolution = solution, showWithState = state, defaultKind = defaultKind,
            canSelect = allowed.Length == 0 && !visible ? null : k => allowed.Contains(k),
        };
        p.OpenSave(options);

        var ui = p.Presenter.GetSaveKindUiState();
        Assert.Equal(visible, ui.Visible);
        // The show flags are passed through even when the section is hidden; the can-select flags
        // are false in that case.
        Assert.Equal((task, solution, state), (ui.ShowTask, ui.ShowSolution, ui.ShowState));
        Assert.Equal(chosen, p.Presenter.SelectedSaveKind);
        if (visible)
        {
            Assert.Equal(allowed.Contains(GameSaveKind.TaskOnly), ui.CanSelectTask);
            Assert.Equal(allowed.Contains(GameSaveKind.WithSolution), ui.CanSelectSolution);
            Assert.Equal(allowed.Contains(GameSaveKind.WithState), ui.CanSelectState);
        }
        else
        {
            Assert.False(ui.CanSelectTask || ui.CanSelectSolution || ui.CanSelectState);
        }
    }

    [Fact]
    public void A_kind_that_cannot_be_chosen_is_refused_and_a_later_look_keeps_the_choice()
    {
        using var p = new PanelDouble();
        p.OpenSave(new SaveGameOptions
        {
            showTaskOnly = true, showWithState = true, showWithSolution = true,
            canSelect = k => k != GameSaveKind.WithSolution,
        });

        // A refused choice returns false. Reading the state afterwards must not fall back to the
        // default kind, so WithState has to survive the extra call below.
        Assert.False(p.Presenter.SelectSaveKind(GameSaveKind.WithSolution));
        Assert.True(p.Presenter.SelectSaveKind(GameSaveKind.WithState));
        p.Presenter.GetSaveKindUiState();
        Assert.Equal(GameSaveKind.WithState, p.Presenter.SelectedSaveKind);

        // Kinds belong to saving only: after a load opening even TaskOnly is refused and the state
        // is the default value, with nothing shown.
        p.OpenLoad();
        Assert.False(p.Presenter.SelectSaveKind(GameSaveKind.TaskOnly));
        Assert.Equal(default, p.Presenter.GetSaveKindUiState());
    }
}
