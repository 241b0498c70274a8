using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Screens.Menu;

/// <summary>
/// The game menu: new game, load, back to the game, the switch between creator and player mode, save, manage,
/// tutorial, about and quit. Load, Save and Manage need the games panel and the tutorial and about box their
/// overlays: each stays hidden until its hook is set, so the focus never lands on a button that does nothing.
/// </summary>
public sealed partial class MenuControllerScript : ScreenController
{
    public const string ContentRootName = "VirtualScreenMenuContent";

    public override string ScreenName => "Menu";

    protected override string ViewRootName => ContentRootName;

    public MenuLabels Labels { get; private set; } = MenuLabels.Empty;

    public MenuArrangement Arrangement { get; private set; }

    public MenuView? Panel => View as MenuView;

    /// <summary>Makes the games panel on first use (set by the games panel when it joins the scene).</summary>
    public Func<IUserGamesPanel>? GamesPanelFactory { get; set; }

    /// <summary>The games panel once made.</summary>
    public IUserGamesPanel? userGamesPanel { get; private set; }

    /// <summary>Shows the tutorial; the button is hidden while none is set.</summary>
    public Action? TutorialAction { get; set; }

    /// <summary>Shows the about box; the button is hidden while none is set.</summary>
    public Action? AboutAction { get; set; }

    private GameSettings? gamset => Disp?.MyGameSettings;

    private GameLogic? Logic => Disp?.GameControllerSCR?.MyGameLogic;

    private GameModeType Mode => Disp?.GameMode ?? GameModeType.Dazazovid;

    public void ApplyLocalizedMenuLabels()
    {
        Labels = MenuLabels.For(Mode);
        View?.ApplyLabels();
    }

    public override void ApplyLocalizedLabels()
    {
        ApplyLocalizedMenuLabels();
        arrangeButtons();
    }

    public void arrangeButtons()
    {
        gamset?.ApplyLevelDefaults();
        Disp?.UpperMenuControllerSCR?.RefreshLevelInfo();
        Labels = MenuLabels.For(Mode);
        Arrangement = new MenuArrangement(
            BackToGameUsable: Disp?.MainState == MainStateType.InGame,
            SaveGameUsable: CanSaveCurrentGame(),
            GamesPanelAvailable: GamesPanelFactory is not null || userGamesPanel is not null,
            TutorialAvailable: TutorialAction is not null,
            AboutAvailable: AboutAction is not null)
        {
            KeyHelpAvailable = Disp?.KeyHelpOverlaySCR is not null,
        };
        PlayerArrangement = ArrangePlayerBlock();
        Panel?.ApplyArrangement(Arrangement);
    }

    // The level decides which buttons the menu offers.
    protected override void OnSettingChanged(SettingKey key)
    {
        if (key == SettingKey.CurrentGameLevel)
        {
            arrangeButtons();
        }
    }

    /// <summary>Always in creator mode; in player mode only in play, with a target or entered cells on the board.</summary>
    public bool CanSaveCurrentGame()
    {
        if (Mode == GameModeType.Rededudude)
        {
            return true;
        }

        return Disp?.MainState == MainStateType.InGame && Logic is { } logic
            && (logic.CurrentGame.TargetExists() || logic.HasStateCellsOnField());
    }

    /// <summary>Escape: back to the game, but only while that button is usable (a solved board takes no input).</summary>
    public override void OnCancel()
    {
        if (Disp?.MainState == MainStateType.InGame)
        {
            BackToGame();
        }
    }

    public void NewGame() => Disp?.ConfirmCreatorBoardLoss(() =>
    {
        userGamesPanel?.ClosePanel();
        Disp?.SetMainState(MainStateType.NewGame);
        Disp?.Navigate(Scene.ScreenRequest.Board);
    });

    public void LoadGame() => EnsureGamesPanel()?.OpenForLoad(OnGameLoadedFromPanel);

    public void OnGameLoadedFromPanel(PuzzleGame? game, string path)
    {
        if (game is null || Disp is null)
        {
            return;
        }

        if (Mode == GameModeType.Dazazovid)
        {
            game.StripSolution();
        }

        userGamesPanel?.ClosePanel();
        loadedGame = (game, path == Kolvane.Core.GamesTree.UserGamesTreePresenter.ClipboardSourcePath ? null : NameInTree(path));
        Disp.PendingBoardNotice = path == Kolvane.Core.GamesTree.UserGamesTreePresenter.ClipboardSourcePath ? Kolvane.Core.Localization.HexLocalization.Get("msg.loaded_from_clipboard") : Kolvane.Core.Localization.HexLocalization.Format("msg.loaded_from", "path", path);
        Disp.PendingPresetGame = game;
        Disp.SetMainState(MainStateType.NewGame);
        Disp.Navigate(Scene.ScreenRequest.Board);
    }

    public void BackToGame()
    {
        userGamesPanel?.ClosePanel();
        Disp?.Navigate(Scene.ScreenRequest.Board);
    }

    public void ToCreatorPlayer() => Disp?.ConfirmCreatorBoardLoss(() =>
    {
        Disp?.SetMainStateGameMode(MainStateType.NewGame, Mode == GameModeType.Rededudude ? GameModeType.Dazazovid : GameModeType.Rededudude);
        BackToGame();
    });

    public void SaveGame()
    {
        if (Logic is not { } logic || logic.CurrentGame is not { } game)
        {
            return;
        }

        if (Mode == GameModeType.Dazazovid && !game.TargetExists() && !logic.HasStateCellsOnField())
        {
            return;
        }

        EnsureGamesPanel()?.OpenForSave(DefaultSaveName(), (kind, msg) => SerializeGameForSave(kind, logic, msg),
            BuildSaveGameOptions(logic), OnSavedFromPanel, game.msg, null);
    }

    /// <summary>A save went through: the board holds nothing unsaved, and says so once it is in front again.</summary>
    public void OnSavedFromPanel(string path)
    {
        Disp?.MarkCreatorBoardSaved();
        if (Disp is not null)
        {
            Disp.PendingBoardNotice = Kolvane.Core.Localization.HexLocalization.Format("msg.saved_as", "path", path);
        }
    }

    public void ManageGames() => EnsureGamesPanel()?.OpenForManage();

    /// <summary>From the end-of-game overlay: save the solution, then the menu.</summary>
    public void SaveCurrentGameWithSolution()
    {
        if (Logic is not { } logic || logic.CurrentGame is not { } game)
        {
            return;
        }

        logic.CheckSolutionAndWriteToGame();
        EnsureGamesPanel()?.OpenForSave(DefaultSaveName(), (_, msg) => SerializeGameForSave(GameSaveKind.WithSolution, logic, msg),
            SaveGameOptions.ForcedKind(GameSaveKind.WithSolution), OnSavedFromPanel, game.msg, GoToMainMenuFromEndOfGame);
    }

    public void GoToMainMenuFromEndOfGame()
    {
        Disp?.Navigate(Scene.ScreenRequest.MenuAfterEndOfGame);
    }

    public SaveGameOptions BuildSaveGameOptions(GameLogic? logic) => GameSaveRecords.BuildSaveGameOptions(logic, Mode);

    public string? SerializeGameForSave(GameSaveKind kind, GameLogic? logic, string? msg) =>
        GameSaveRecords.SerializeGameForSave(kind, logic, msg, Mode, gamset?.ShareFormat ?? GameShareFormat.Classic);

    public void ShowTutorial() => TutorialAction?.Invoke();

    public void ShowAbout() => AboutAction?.Invoke();

    /// <summary>The key help over the menu; F1 or Escape closes it again.</summary>
    public void ShowKeyHelp() => Disp?.KeyHelpOverlaySCR?.Show();

    public void Quit() => Disp?.ConfirmCreatorBoardLoss(() => Disp?.RequestQuit());

    public override void HideForQuit()
    {
        userGamesPanel?.ClosePanel();
        base.HideForQuit();
    }

    protected override ScreenView CreateView() => new MenuView(this);

    protected override void OnShowing() => arrangeButtons();

    private IUserGamesPanel? EnsureGamesPanel() => userGamesPanel ??= GamesPanelFactory?.Invoke();

    // A game loaded from the tree is saved under its own name by default; any other under the time.
    private string DefaultSaveName() =>
        loadedGame is ({ } game, { } name) && ReferenceEquals(game, Logic?.CurrentGame) ? name
            : SceneClock.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);

    // The game last loaded from the tree and its name there (none for a pasted one).
    private (PuzzleGame? Game, string? Name) loadedGame;

    private static string? NameInTree(string path)
    {
        var name = path.TrimEnd('/');
        var slash = name.LastIndexOf('/');
        name = slash >= 0 ? name[(slash + 1)..] : name;
        return name.Length > 0 ? name : null;
    }
}
