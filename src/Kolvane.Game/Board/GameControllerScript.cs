using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.EndOfGame;
using Kolvane.Game.Input;
using Kolvane.Game.MessageBar;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// The board: both fields laid out in percent of the virtual screen, the keypad of the current mode, one new game
/// per set-up, and each frame's click or key turned into a cell event for the input state machine.
/// </summary>
public sealed partial class GameControllerScript : Behaviour, IGameController
{
    public const string PlayerChoiceField = "DAZAZOVID";
    public const string CreatorChoiceField = "REDEDUDUDE";

    public GameSettings gamset = GameSettings.Standard();

    public double PlayFieldBackgroundFromXPercent, PlayFieldBackgroundToXPercent, PlayFieldBackgroundFromYPercent, PlayFieldBackgroundToYPercent;
    public double PlayFieldFromXPercent, PlayFieldToXPercent, PlayFieldFromYPercent, PlayFieldToYPercent;
    public Rgba PlayFieldBackgroundColor;
    public int PlayFieldColumnCount { get; internal set; }

    public int PlayFieldHalfRowCount { get; internal set; }

    public double ChoiceFieldBackgroundFromXPercent, ChoiceFieldBackgroundToXPercent, ChoiceFieldBackgroundFromYPercent, ChoiceFieldBackgroundToYPercent;
    public double ChoiceFieldFromXPercent, ChoiceFieldToXPercent, ChoiceFieldFromYPercent, ChoiceFieldToYPercent;
    public Rgba ChoiceFieldBackgroundColor;
    public int ChoiceFieldColumnCount, ChoiceFieldHalfRowCount;

    /// <summary>The key table of the current mode: the settings' own table, not a copy.</summary>
    public Dictionary<KeyCode, ChoiceKey>? ChoiceFieldKeysAndTexts;

    private GameLogic? gameLogic;
    private GameSource? gameSource;
    private GameMessageBarController? messageBar;

    public float playFieldLeftBorderX, playFieldRightBorderX, playFieldBottomBorderY, playFieldTopBorderY;
    public float choiceFieldLeftBorderX, choiceFieldRightBorderX, choiceFieldBottomBorderY, choiceFieldTopBorderY;

    public SceneObject? FocusLensGO { get; private set; }

    public FieldScript? PlayFieldScript => fields?.Play;

    FieldScript IGameController.PlayFieldScript => PlayFieldScript ?? throw new InvalidOperationException("The board is not set up yet.");

    IMainStateSink? IGameController.Disp => Disp;

    public GameSettings MyGameSettings => gamset;

    public FieldScript? ChoiceFieldScript => fields?.Choice;

    public GameLogic? MyGameLogic => gameLogic;

    public GameSource? MyGameSource => gameSource;

    public DispatcherScript? Disp { get; private set; }

    public InputState? MyInputState { get; private set; }

    public UserEvent MyUserEvent { get; } = new();

    public GameEventContainer MyGameEventContainer { get; } = new();

    public UserEventMachine? MyUserEventMachine { get; private set; }

    /// <summary>The end-of-game sequence of the current game, once it was won.</summary>
    public EndOfGameSequence? CurrentEndOfGame { get; private set; }

    /// <summary>Set when the last set-up had to fall back to the default value bounds.</summary>
    public string? GeneratorFallbackReason => generatorFellBack ? HexLocalization.Get(GeneratorFallbackKey) : null;

    private bool generatorFellBack;

    public GameModeType CurrentMode => Disp?.GameMode ?? GameModeType.Dazazovid;

    /// <summary>The scene's camera; the host keeps its screen size current.</summary>
    public Camera2D Camera => GameObject.Scene?.Camera ?? detachedCamera;

    // A board outside a scene (tests that build one bare) still converts points.
    private readonly Camera2D detachedCamera = new();

    /// <summary>Full set-up of fields, logic and game; called at creation and for every new game.</summary>
    public void Init(DispatcherScript dispatcher)
    {
        // 1-3: scene root, settings, geometry of both fields in the current mode.
        if (!ReferenceEquals(Disp, dispatcher))
        {
            if (Disp is not null)
            {
                Disp.SettingChanged -= OnSettingChanged;
            }

            dispatcher.SettingChanged += OnSettingChanged;
        }

        Disp = dispatcher;
        gamset = dispatcher.MyGameSettings;
        TakeCellScheme();
        BoardGeometry.Copy(this, gamset);
        CurrentEndOfGame?.StopEndOfGameSequence();
        CurrentEndOfGame = null;

        // 4: input state and state machine.
        MyInputState = dispatcher.GetInputState();
        MyUserEventMachine = UserEventMachine.GetInstance(this);

        // 5-7: both fields laid out in world rectangles, their borders copied for hit tests.
        Fields.SetUp();

        // 8-9: no event pending; fresh cells; the keypad filled.
        MyUserEvent.Init();
        PlayFieldScript!.ResetHexas();
        ChoiceFieldScript!.ResetHexas();
        intializeChoiceField();

        // 10-11: new rule engine and generator; empty history.
        gameLogic = new GameLogic(this);
        gameLogic.GameWon += OnGameWon;
        gameSource = new GameSource(gameLogic);
        MyGameEventContainer.Init();

        // 12-14: the game, on the board.
        var game = ChooseGame();
        gameLogic.SetGame(game);
        if (game.st is { Count: > 0 })
        {
            gameLogic.ApplySolutionCellsToPlayField(game.st);
        }
        else if (CurrentMode == GameModeType.Rededudude && game.sol is not null)
        {
            gameLogic.ApplySolutionCellsToPlayField(game.sol);
        }

        // 15-17: the focus lens, a clean history, the first focus.
        PrepareFocusLens();
        MyGameEventContainer.Init();
        MyUserEventMachine.Init(gameLogic.GetFirstFocus());

        // 18: message bar and margins; then, once the bar is final, why a file or link was not opened.
        RefreshGameMessageBar();
        UpdateVirtualScreenMargins();
        ShowLaunchRefusal();
        AnnounceTaskPlaced(game);
    }

    /// <summary>One frame's input: decoded into a cell event, handled by the state machine, evaluated by the rules.</summary>
    public void ProcessEvent()
    {
        if (Disp is null || Disp.MainState == MainStateType.OuterGame || MyUserEventMachine is null)
        {
            return;
        }

        if (!UpdateUserInputCheckEvent())
        {
            return;
        }

        if (MyUserEventMachine.ProcessUserEventCheckGameEvent())
        {
            gameLogic?.ProcessEvent();
        }
    }

    // The keypad follows the number sign at once; a new style draws the board again (its colours are the settings').
    private void OnSettingChanged(SettingKey key)
    {
        switch (key)
        {
            case SettingKey.NumberSignMode:
                RefreshChoiceFieldFromSettings();
                break;
            case SettingKey.UiStyleCode:
                SceneChanges.Touch();
                break;
        }
    }

    /// <summary>Fills the keypad again (the number sign mode changed: the minus key shows or hides at once).</summary>
    public void RefreshChoiceFieldFromSettings()
    {
        if (ChoiceFieldScript?.HpArr is not null && ChoiceFieldKeysAndTexts is not null)
        {
            intializeChoiceField();
        }
    }

    /// <summary>Labels and purposes of the shown keypad cells again, for the current language.</summary>
    public void RefreshChoiceFieldLabels() => BoardKeypad.Relabel(ChoiceFieldScript?.HpArr, ChoiceFieldKeysAndTexts);

    public void RefreshGameMessageBar()
    {
        if (Disp is null)
        {
            return;
        }

        messageBar = GameMessageBarController.EnsureOn(Disp);
        messageBar?.RefreshMode();
        messageBar?.RefreshFromGame();
    }

    private BoardPointer? pointer;
    private BoardHits? hits;

    private BoardHits Hits => hits ??= new BoardHits(this);

    internal SceneObject? PlayFieldObject => fields?.PlayObject;

    internal SceneObject? ChoiceFieldObject => fields?.ChoiceObject;
    private VirtualScreenMargins? margins;

    private BoardPointer Pointer => pointer ??= new BoardPointer(this);

    private VirtualScreenMargins Margins => margins ??= new VirtualScreenMargins(this);

    /// <summary>The cell the pointer is over (and that shows it), or null.</summary>
    public HexaScript? PointerCell => Pointer.PointerCell;

    /// <summary>True while the button is held on <see cref="PointerCell"/>.</summary>
    public bool PointerPressed => Pointer.PointerPressed;

    /// <summary>Puts the tint on the cell under the pointer of this frame's input, or hides it.</summary>
    public void FollowPointer(FrameInput input) => Pointer.FollowPointer(input);

    protected override void Update() => Pointer.FollowPointer(FrameInput);

    public SceneObject? LeftMargin => Margins.LeftMargin;

    public SceneObject? RightMargin => Margins.RightMargin;

    /// <summary>Grey strips beside the board on windows wider than it.</summary>
    public void UpdateVirtualScreenMargins() => Margins.Update();

    /// <summary>The keypad's menu action: the upper bar's menu button.</summary>
    public void OpenGameMenu() => Disp?.Navigate(ScreenRequest.MenuFromBoard);

    /// <summary>The board refused a key: the message bar says why for a moment, in the current language.</summary>
    public void ExplainRefusal(string key, params object?[] nameValuePairs)
    {
        var text = HexLocalization.Format(key, nameValuePairs);
        LastRefusal = text;
        (messageBar ?? GameMessageBarController.EnsureOn(Disp))?.ShowNotice(text);
    }

    /// <summary>A game file or link that held no game: the message bar says so (once), the game goes on as it is.</summary>
    public void ShowLaunchRefusal()
    {
        if (Kolvane.Core.Exchange.GameDeepLinkLoader.TakeRefusalNotice() is { } notice)
        {
            LastRefusal = notice;
            (messageBar ?? GameMessageBarController.EnsureOn(Disp))?.ShowNotice(notice, LaunchNoticeSeconds);
        }
    }

    /// <summary>A refused file or link is told for longer than a refused key: it is the first thing the player sees.</summary>
    public const double LaunchNoticeSeconds = 6;

    /// <summary>The last refusal said (tests and diagnostics).</summary>
    public string? LastRefusal { get; private set; }

    // Labels follow their texts (typing changes them every frame it happens); unchanged sizes draw nothing new.
    protected override void LateUpdate()
    {
        CellLabelFit.Apply(PlayFieldScript);
        CellLabelFit.Apply(ChoiceFieldScript);
    }

    protected override void OnDestroy()
    {
        UnsubscribeTheme();
        if (Disp is not null)
        {
            Disp.SettingChanged -= OnSettingChanged;
        }
    }

    protected override void OnEnable()
    {
        // Back on the board: a celebration left over from an interrupted sequence is not shown.
        HierarchyUtil.FindByNameInHierarchy(GameObject, EndOfGameCOR.EffectName)?.SetActive(false);
        Disp?.OnScreenShownChanged();
    }

    // The board in front or not decides the diagnostics line and whether its own parts show.
    protected override void OnDisable() => Disp?.OnScreenShownChanged();
}
