using System.Collections;
using Kolvane.Core;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Game.Input;
using Kolvane.Game.Overlays.Confirm;
using Kolvane.Game.Overlays.KeyHelp;
using Kolvane.Game.Screens;
using Kolvane.Game.Screens.GamesPanel;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Game.Screens.Menu;
using Kolvane.Game.Screens.Settings;
using Kolvane.Game.Screens.UpperMenu;
using Kolvane.Game.Startup;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Input;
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

    /// <summary>The game's ports, clock and services; set by whoever builds the scene, before <see cref="Create"/> (else the game it was made in).</summary>
    public GameContext Context { get; set; } = GameContext.Current;

    public SceneObject? GameControllerGO { get; private set; }

    public GameControllerScript? GameControllerSCR { get; private set; }

    public UserConf MyUserConf => Context.Settings;

    /// <summary>The game's account: session, server calls, connectivity, sync.</summary>
    public AccountContext Account => Context.Account;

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
        account.Wire();
        MyUserConf.LoadGameSettings();
        Mark(2);
        HexLocalization.Initialize(MyGameSettings.LanguageCode);
        // From here on the style and the language follow the settings; the stored style is in force before any screen is built.
        settingsFollower.Attach(MyUserConf);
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
        FindPlayerScreens();
        // The named screens are all known now: the next walk gathers them again.
        screens.Regather();
        var flowObject = HierarchyUtil.FindByNameInHierarchy(GameObject, StartupFlowController.ObjectName)
            ?? new SceneObject(StartupFlowController.ObjectName, GameObject);
        startupFlowControllerSCR = flowObject.GetComponent<StartupFlowController>() ?? flowObject.AddComponent<StartupFlowController>();
        startupFlowControllerSCR.SkipCurtain = SkipStartupCurtain;
        startupFlowControllerSCR.PromptFactory = StartupPromptFactory;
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

    /// <summary>Builds the start-up's overlays instead of the game's own (tests); set before <see cref="Create"/>.</summary>
    public Func<StartupFlowController, StartupPrompts>? StartupPromptFactory { get; set; }

    /// <summary>Start without the curtain's hold and rise (the command line's --no-curtain, tests).</summary>
    public bool SkipStartupCurtain { get; set; }

    /// <summary>The mode of the first game (the command line may ask for creator mode).</summary>
    public GameModeType InitialGameMode { get; set; } = GameModeType.Dazazovid;

    /// <summary>Opens a game from a link or file handed over while the game runs (a file dropped on the window).</summary>
    public bool OpenLaunchArgument(string argument) => SceneLaunch.Open(this, argument);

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
                // The bar names the level of the task now on the board.
                UpperMenuControllerSCR?.RefreshLevelInfo();
                // A board just set up (new, switched or loaded) holds nothing unsaved.
                MarkCreatorBoardSaved();
                ShowPendingBoardNotice();
                SetMainStateGameMode(MainStateType.InGame, gameMode);
            }

            return;
        }

        if (keys.Handle(FrameInput))
        {
            return;
        }

        if (GameControllerGO is null || !GameControllerGO.ActiveInHierarchy || IsBlockingGameInputForOverlay())
        {
            return;
        }

        if (playerKeys.Handle(FrameInput))
        {
            return;
        }

        // Input is sampled only in frames in which the board can use it; the dialog layer has taken its part.

        var input = GetInputState();
        input.Update(FrameInput, SceneClock.Now);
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
        Daily.Start();
        StartConnectivityMonitoring();
        OpenVerificationLinkIfAny(GameDeepLinkLoader.ApplicationUrl);
    }

    /// <summary>Starts the server connectivity monitor on the scene root.</summary>
    public void StartConnectivityMonitoring() => Account.Connectivity.StartMonitoring(this);

    /// <summary>The application gained or lost focus: on gaining it the server is probed at once.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        Tasks.SetWindowFocused(hasFocus);
        if (hasFocus)
        {
            Daily.CheckNow();
            Account.Connectivity.ProbeNow();
        }
    }

    // The quit (SceneQuit).

    /// <summary>The orderly quit has begun (the preferences are written by then).</summary>
    public bool IsQuitting => quit.IsQuitting;

    public void RequestQuit() => quit.Request();

    // The whole quit, the process's own end included, stays within a second: the curtain gets half of it.
    public const double QuitCurtainFallSeconds = 0.35;

    public const double QuitCurtainHoldSeconds = 0.15;

    /// <summary>
    /// Saves what is unsaved, hides the screens, lets the curtain fall and hold briefly when there is one, then
    /// ends the application.
    /// </summary>
    public IEnumerator QuitAfterHideRoutine() => quit.Routine(screens.HideAllForQuit);

    /// <summary>The brand curtain, set by the start-up flow when it has one.</summary>
    public IQuitCurtain? QuitCurtain { get; set; }

    /// <summary>The one writer of the language: the follower puts a changed code into force and refreshes the texts.</summary>
    public void ApplyLanguage(string languageCode, bool persistSettings) => settingsFollower.ApplyLanguage(languageCode, persistSettings);

    private readonly SceneSettingsFollower settingsFollower;
    private readonly SceneScreens screens;
    private readonly SceneNavigator navigator;
    private readonly SceneKeys keys;
    private readonly SceneAccount account;
    private readonly PlayerKeys playerKeys;
    private readonly SceneQuit quit;

    public DispatcherScript()
    {
        settingsFollower = new SceneSettingsFollower(this);
        screens = new SceneScreens(this);
        navigator = new SceneNavigator(this);
        keys = new SceneKeys(this);
        account = new SceneAccount(this);
        playerKeys = new PlayerKeys(this);
        quit = new SceneQuit(this);
    }

    /// <summary>Each changed setting, once, after the style and the language have followed it; screens subscribe here.</summary>
    public event Action<SettingKey>? SettingChanged
    {
        add => settingsFollower.Changed += value;
        remove => settingsFollower.Changed -= value;
    }

    public void ReloadLocalPrefsAndApplyLanguage()
    {
        MyUserConf.LoadGameSettings();
        MyUserConf.LoadUserGames();
        ApplyLanguage(MyGameSettings.LanguageCode, persistSettings: false);
    }

    private static void Mark(int n) => GameLog.Info($"DispatcherScript: creation mark {n}");

    protected override void OnDestroy()
    {
        account.Unwire();
        settingsFollower.Detach();
        base.OnDestroy();
    }

    // The named screens: each found once at creation below the scene root.
    public SceneObject? UpperMenuControllerGO { get; private set; }

    public UpperMenuControllerScript? UpperMenuControllerSCR { get; private set; }

    public SceneObject? MenuControllerGO { get; private set; }

    public MenuControllerScript? MenuControllerSCR { get; private set; }

    public SceneObject? SettingsControllerGO { get; private set; }

    public SettingsControllerScript? SettingsControllerSCR { get; private set; }

    public SceneObject? LoginProfileControllerGO { get; private set; }

    public LoginProfileControllerScript? LoginProfileControllerSCR { get; private set; }

    public KeyHelpOverlayController? KeyHelpOverlaySCR { get; private set; }

    public ConfirmOverlayController? ConfirmOverlaySCR { get; private set; }

    private SceneObject? FindObject(string name) => HierarchyUtil.FindByNameInHierarchy(GameObject, name);

    private void FindOverlays()
    {
        KeyHelpOverlaySCR = FindObject("KeyHelpOverlay")?.GetComponent<KeyHelpOverlayController>();
        KeyHelpOverlaySCR?.Init(this);
        ConfirmOverlaySCR = FindObject("ConfirmOverlay")?.GetComponent<ConfirmOverlayController>();
        ConfirmOverlaySCR?.Init(this);
    }

    // Screens: their walks and visibility (SceneScreens).

    /// <summary>The screen in front, as the diagnostics name it ("Board" when none covers the board).</summary>
    public string? ShownScreenName => screens.ShownScreenName;

    /// <summary>The named screens in their order, then every other screen directly below the scene root.</summary>
    public List<ScreenController> Screens() => screens.All();

    /// <summary>True while a screen, a dialog of the toolkit or an overlay covers the board.</summary>
    public bool IsBlockingGameInputForOverlay() =>
        startupFlowControllerSCR is { IsBlockingGameInput: true } || VantDialogInputHub.HasActiveScope || screens.CoverBoard();

    /// <summary>A screen, an overlay or the board was shown or hidden (they tell the scene root; nobody looks every frame).</summary>
    public event Action? ScreensChanged
    {
        add => screens.Changed += value;
        remove => screens.Changed -= value;
    }

    /// <summary>Called by a screen or the board each time it is shown or hidden.</summary>
    public void OnScreenShownChanged() => screens.OnShownChanged();

    /// <summary>Every screen that shows text refreshes it for the current language.</summary>
    public void RefreshLocalizedUi() => screens.RefreshLocalizedUi();

    /// <summary>The window changed size (the host calls this): the board and every screen lay out again.</summary>
    public void OnScreenResized() => screens.OnScreenResized();

    /// <summary>Whether the screen keys and the upper bar act: nothing but screens that let them is in front of the board.</summary>
    public bool ScreenKeysAllowed() => screens.ScreenKeysAllowed();

    public bool FunctionKeysAllowed() => screens.FunctionKeysAllowed();

    // After every frame call: the board's parts and the diagnostics line follow what was shown or hidden.
    protected override void LateUpdate() => screens.AfterFrame();

    // Navigation (SceneNavigator).

    /// <summary>Goes where a screen asked; false when the request cannot be met now.</summary>
    public bool Navigate(ScreenRequest request) => navigator.Navigate(request);

    public void ShowBoard() => navigator.ShowBoard();

    public void OpenMenu() => navigator.Navigate(ScreenRequest.Menu);

    public void OpenSettings() => navigator.Navigate(ScreenRequest.Settings);

    /// <summary>The account screen, once it exists (its placeholder cannot be opened).</summary>
    public void OpenAccount() => navigator.Navigate(ScreenRequest.Account);

    /// <summary>Something the player should read on the board once it is in front again.</summary>
    public string? PendingBoardNotice
    {
        get => navigator.PendingBoardNotice;
        set => navigator.PendingBoardNotice = value;
    }

    public const double BoardNoticeSeconds = SceneNavigator.BoardNoticeSeconds;

    private void ShowPendingBoardNotice() => navigator.ShowPendingBoardNotice();

    // The creator board's question (SceneKeys).

    /// <summary>Runs <paramref name="action"/> now, or after a yes when the creator board holds cells that are not saved.</summary>
    public void ConfirmCreatorBoardLoss(Action action) => keys.ConfirmCreatorBoardLoss(action);

    public bool HasUnsavedCreatorBoard() => keys.HasUnsavedCreatorBoard();

    /// <summary>The creator board as it stands was saved (the games panel reports a save).</summary>
    public void MarkCreatorBoardSaved() => keys.MarkCreatorBoardSaved();

    // The account (SceneAccount).

    /// <summary>Runs the offline-sync prompt for a user with pending changes; set by the prompt's owner.</summary>
    public Func<UserConf, int, IEnumerator>? OfflineSyncPrompt
    {
        get => account.OfflineSyncPrompt;
        set => account.OfflineSyncPrompt = value;
    }

    /// <summary>True while a reconnect routine runs.</summary>
    public bool IsReconnectHandling => account.IsReconnectHandling;

    /// <summary>A "kolvane:verify?code=..." link the game was started with opens the verify form with the code in it.</summary>
    public bool OpenVerificationLinkIfAny(string? url) => account.OpenVerificationLinkIfAny(url);

    /// <summary>Each change of the online state (the connectivity monitor's event).</summary>
    public void OnOnlineStateChanged(bool online) => account.OnOnlineStateChanged(online);

    public IEnumerator HandleReconnectRoutine() => account.HandleReconnectRoutine();
}
