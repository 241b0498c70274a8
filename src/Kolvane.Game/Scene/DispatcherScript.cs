using System.Collections;
using Kolvane.Core;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Game.Input;
using Kolvane.Game.Screens;
using Kolvane.Game.Screens.GamesPanel;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Game.Screens.Menu;
using Kolvane.Game.Screens.Settings;
using Kolvane.Game.Screens.UpperMenu;
using Kolvane.Game.Startup;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene root: owns the main state, the game mode and the one-bit state-change flag, wires the controllers,
/// routes each frame's input to the board unless something covers it, and runs the orderly quit.
/// </summary>
public sealed partial class DispatcherScript : Behaviour, IDeepLinkGameHost
{
    // One flag for the whole game: anything may request a change, only the frame step clears it.
    private sealed class StateChangeFlag
    {
        public bool Set;
    }

    private static StateChangeFlag Flag => PlatformContext.Current.Slot(() => new StateChangeFlag());

    private MainStateType mainState = MainStateType.None;
    private GameModeType gameMode = GameModeType.Dazazovid;
    private bool startupComplete;
    private Coroutine? quitRoutine;
    private bool quitAsked;

    /// <summary>The game's ports, clock and services; set by whoever builds the scene, before <see cref="Create"/> (else the game it was made in).</summary>
    public GameContext Context { get; set; } = GameContext.Current;

    public SceneObject? GameControllerGO { get; private set; }

    public GameControllerScript? GameControllerSCR { get; private set; }

    public UserConf MyUserConf => Context.Settings;

    /// <summary>The current settings, loaded on first use.</summary>
    public GameSettings MyGameSettings => MyUserConf.MyGameSettings ?? MyUserConf.LoadGameSettings();

    /// <summary>A game the next board set-up shows instead of a generated one; consumed by that set-up.</summary>
    public PuzzleGame? PendingPresetGame { get; set; }

    public bool IsStartupComplete => startupComplete;

    public MainStateType MainState => mainState;

    public GameModeType GameMode => gameMode;

    public InputState GetInputState() => inputState ??= new InputState(this);

    private InputState? inputState;

    public static bool CheckStateChangeEvent()
    {
        var flag = Flag;
        var was = flag.Set;
        flag.Set = false;
        return was;
    }

    public static void FireStateChangeEvent() => Flag.Set = true;

    public void SetMainState(MainStateType state) => SetMainStateGameMode(state, gameMode);

    public void SetMainStateGameMode(MainStateType state, GameModeType mode)
    {
        GameLog.Info($"DispatcherScript.SetMainStateGameMode, NewState: <state:{state}, gameMode:{mode}>");
        if (state != mainState || mode != gameMode)
        {
            mainState = state;
            gameMode = mode;
            FireStateChangeEvent();
        }
    }

    /// <summary>The engine's creation call: loads the settings and wires the controllers in their fixed order.</summary>
    public void Create()
    {
        Mark(1);
        WireAccount();
        MyUserConf.LoadGameSettings();
        Mark(2);
        HexLocalization.Initialize(MyGameSettings.LanguageCode);
        // The theme the player chose in the settings (classic unless they chose another).
        Kolvane.Ui.Theme.VantUiStyleProvider.ApplyStyleCode(MyGameSettings.UiStyleCode);
        inputState = new InputState(this);
        UpperMenuControllerGO = FindObject("UpperMenuController");
        UpperMenuControllerSCR = UpperMenuControllerGO?.GetComponent<UpperMenuControllerScript>();
        UpperMenuControllerSCR?.Init(this);

        Mark(3);
        GameControllerGO = HierarchyUtil.FindByNameInHierarchy(GameObject, "GameController");
        GameControllerSCR = GameControllerGO?.GetComponent<GameControllerScript>();
        GameControllerSCR?.Init(this);
        Mark(4);
        MenuControllerGO = FindObject("MenuController");
        MenuControllerSCR = MenuControllerGO?.GetComponent<MenuControllerScript>();
        MenuControllerSCR?.Init(this);
        if (MenuControllerSCR is not null)
        {
            MenuControllerSCR.GamesPanelFactory = () => UserGamesTreePanelController.Ensure(this);
        }
        Mark(5);
        SettingsControllerGO = FindObject("SettingsController");
        SettingsControllerSCR = SettingsControllerGO?.GetComponent<SettingsControllerScript>();
        SettingsControllerSCR?.Init(this);
        Mark(6);
        LoginProfileControllerGO = FindObject("LoginProfileController");
        LoginProfileControllerSCR = LoginProfileControllerGO?.GetComponent<LoginProfileControllerScript>();
        LoginProfileControllerSCR?.Init(this);
        FindOverlays();
        // The named screens are all known now: the next walk gathers them again.
        screensFrame = -1;
        var flowObject = HierarchyUtil.FindByNameInHierarchy(GameObject, StartupFlowController.ObjectName)
            ?? new SceneObject(StartupFlowController.ObjectName, GameObject);
        startupFlowControllerSCR = flowObject.GetComponent<StartupFlowController>() ?? flowObject.AddComponent<StartupFlowController>();
        startupFlowControllerSCR.SkipCurtain = SkipStartupCurtain;
        startupFlowControllerSCR.Account = new StartupAccountSteps
        {
            SilentRestore = UserPrefsSyncService.TrySilentRestoreRoutine,
            AccountTermsNeeded = UserAgreementService.NeedsAcceptance,
        };
        Mark(8);
        // The board and the upper bar stay hidden until the start-up hands the first game over.
        GameControllerGO?.SetActive(false);
        UpperMenuControllerGO?.SetActive(false);
        startupFlowControllerSCR.Init(this);
        Mark(9);
        Mark(10);
        Mark(11);
    }

    /// <summary>The engine's start call: the start-up flow loads, asks what is still open and hands over the first game.</summary>
    protected override void Start() => startupFlowControllerSCR?.Run();

    /// <summary>The start-up flow (curtain, first-run overlays, hand-over of the first game).</summary>
    public StartupFlowController? StartupFlowControllerSCR => startupFlowControllerSCR;

    private StartupFlowController? startupFlowControllerSCR;

    /// <summary>The account terms, shown where they still need the player (the account screen runs it after a login).</summary>
    public IEnumerator ShowAccountAgreementIfNeeded()
    {
        if (startupFlowControllerSCR is { } flow)
        {
            yield return flow.ShowAccountAgreementIfNeeded();
        }
    }

    /// <summary>Start without the curtain's hold and rise (the command line's --no-curtain, tests).</summary>
    public bool SkipStartupCurtain { get; set; }

    /// <summary>The mode of the first game (the command line may ask for creator mode).</summary>
    public GameModeType InitialGameMode { get; set; } = GameModeType.Dazazovid;

    /// <summary>Opens a game from a link or file handed over while the game runs (a file dropped on the window).</summary>
    public bool OpenLaunchArgument(string argument)
    {
        if (OpenVerificationLinkIfAny(argument))
        {
            return true;
        }

        GameDeepLinkLoader.ApplicationUrl = argument;
        GameDeepLinkLoader.TryCaptureFromApplicationUrl();
        if (!startupComplete)
        {
            // The board is still hidden: the start-up opens the game when it hands the board over.
            return GameDeepLinkLoader.HasPendingGame;
        }

        var opened = GameDeepLinkLoader.TryConsumePendingGame(this);
        GameLog.Info(opened ? "DispatcherScript: opened a game handed over by the desktop" : "DispatcherScript: the handed-over text holds no game");
        if (!opened)
        {
            // The game on the board stays; the message bar says why the file was not opened.
            GameControllerSCR?.ShowLaunchRefusal();
        }

        return opened;
    }

    /// <summary>The frame step: either a pending state change or the frame's input, never both.</summary>
    protected override void Update()
    {
        if (CheckStateChangeEvent())
        {
            if (mainState == MainStateType.End)
            {
                RequestQuit();
            }
            else if (mainState == MainStateType.NewGame && GameControllerGO is { ActiveSelf: true } && GameControllerSCR is not null)
            {
                GameControllerSCR.Init(this);
                // A board just set up (new, switched or loaded) holds nothing unsaved.
                MarkCreatorBoardSaved();
                ShowPendingBoardNotice();
                SetMainStateGameMode(MainStateType.InGame, gameMode);
            }

            return;
        }

        if (HandleScreenKeys(PlatformServices.Input))
        {
            return;
        }

        if (GameControllerGO is null || !GameControllerGO.ActiveInHierarchy || IsBlockingGameInputForOverlay())
        {
            return;
        }

        // Input is sampled only in frames in which the board can use it; the dialog layer has taken its part.

        var input = GetInputState();
        input.Update();
        if (isInputEvent())
        {
            GameControllerSCR?.ProcessEvent();
        }
    }

    public bool isInputEvent()
    {
        var s = GetInputState();
        return s.derClick0 || s.derDrag0 || s.derDrop0 || s.keyDown != KeyCode.None;
    }

    public void MarkStartupComplete()
    {
        startupComplete = true;
        StartConnectivityMonitoring();
        OpenVerificationLinkIfAny(GameDeepLinkLoader.ApplicationUrl);
    }

    /// <summary>Starts the server connectivity monitor on the scene root.</summary>
    public void StartConnectivityMonitoring() => Account.Connectivity.StartMonitoring(this);

    /// <summary>The application gained or lost focus: on gaining it the server is probed at once.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Account.Connectivity.ProbeNow();
        }
    }

    public void RequestQuit()
    {
        if (quitAsked || quitRoutine is { IsDone: false })
        {
            return;
        }

        if (quitRoutine is { WasStopped: true })
        {
            // The orderly quit broke off before it ended the game: asked again, the game ends without it.
            quitAsked = true;
            AppLifecycle.Quit();
            return;
        }

        quitRoutine = StartCoroutine(QuitAfterHideRoutine());
    }

    public const double QuitCurtainFallSeconds = 1.5;

    public const double QuitCurtainHoldSeconds = 2;

    /// <summary>Hides the screens, lets the curtain fall and hold when there is one, then ends the application.</summary>
    public IEnumerator QuitAfterHideRoutine()
    {
        HideAllUiForQuit();
        if (QuitCurtain is { } curtain)
        {
            // Each as a routine of its own: a curtain that fails ends only itself, and the game still ends.
            yield return StartCoroutine(curtain.FallRoutine(QuitCurtainFallSeconds));
            yield return StartCoroutine(curtain.HoldAfterFallRoutine(QuitCurtainHoldSeconds));
        }

        quitAsked = true;
        AppLifecycle.Quit();
    }

    /// <summary>The brand curtain, set by the start-up flow when it has one.</summary>
    public IQuitCurtain? QuitCurtain { get; set; }

    public void ApplyLanguage(string languageCode, bool persistSettings)
    {
        var code = GameSettings.NormalizeLanguageCode(languageCode);
        var settings = MyGameSettings;
        if (settings.LanguageCode != code || HexLocalization.CurrentLanguageCode != code)
        {
            settings.LanguageCode = code;
            HexLocalization.Initialize(code);
            if (persistSettings)
            {
                MyUserConf.SaveGameSettings();
            }
        }

        RefreshLocalizedUi();
    }

    public void ReloadLocalPrefsAndApplyLanguage()
    {
        MyUserConf.LoadGameSettings();
        MyUserConf.LoadUserGames();
        ApplyLanguage(MyGameSettings.LanguageCode, persistSettings: false);
    }

    private static void Mark(int n) => GameLog.Info($"DispatcherScript: creation mark {n}");
}
