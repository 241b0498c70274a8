using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Game.Screens;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Widgets;

namespace Kolvane.Game.MessageBar;

/// <summary>
/// The thin band above the play field with the task's message: read-only and fitted in player mode, an editable
/// line in creator mode whose every change is stored in the game at once. It stands beside the board: it neither
/// blocks it nor holds the keyboard until the author clicks into its line.
/// </summary>
public sealed class GameMessageBarController : ScreenController
{
    public const string BarName = "GameMessageBar";
    public const string PlaceholderKey = "msg.placeholder";

    /// <summary>How long a notice (why a key was refused, say) stands in the bar.</summary>
    public const double NoticeSeconds = 2.5;
    public static readonly Rgba BarGreen = new(0.75f, 1f, 0.75f, 0.95f);
    public static readonly Rgba BarCreatorTint = new(0.72f, 0.96f, 0.9f, 0.95f);
    public static readonly Rgba EdgeZoneTint = new(0f, 0f, 0f, 0.12f);

    private bool suppressCallback;
    private bool pendingFitRefresh;

    public override string ScreenName => "MessageBar";

    public override bool BlocksBoard => false;

    public override bool TakesKeyboard => false;

    public override bool IsPartOfBoard => true;

    protected override int DefaultSortingOrder => GameMessageBarView.CanvasOrder;

    protected override string ViewRootName => BarName;

    public bool IsCreatorMode { get; private set; }

    /// <summary>What the read-only line shows (the message, or a notice of the board when the task has none).</summary>
    public string ShownText { get; private set; } = "";

    /// <summary>What the editor line holds.</summary>
    public string EditorText { get; private set; } = "";

    public Rgba BackgroundColor => IsCreatorMode ? BarCreatorTint : BarGreen;

    /// <summary>The notice standing in the bar for a moment, or null.</summary>
    public string? Notice { get; private set; }

    private double noticeUntil;

    /// <summary>Says something short in the bar for <see cref="NoticeSeconds"/>; then the message is back.</summary>
    public void ShowNotice(string text, double seconds = NoticeSeconds)
    {
        Notice = text;
        noticeUntil = SceneClock.Time + seconds;
        BarView?.ShowNotice(text, IsCreatorMode);
    }

    private void EndNotice()
    {
        Notice = null;
        BarView?.ShowNotice(null, IsCreatorMode);
        BarView?.ApplyTexts(EditorText, ShownText);
        RefreshMessageFit();
        Kolvane.Ui.Hosting.VantUiRuntime.Current?.RequestRedraw();
    }

    private GameMessageBarView? BarView => View as GameMessageBarView;

    /// <summary>The font size the read-only line uses now (0 without widgets).</summary>
    public float ShownFontSize => BarView?.ShownFontSize ?? 0;

    public bool ArrowsShown => BarView?.ArrowsShown ?? false;

    public float ScrollPosition => BarView?.ScrollPosition ?? 0;

    public VantTextBox? InputField => BarView?.InputField;

    /// <summary>The bar on the scene root, made on first use.</summary>
    public static GameMessageBarController? EnsureOn(DispatcherScript? dispatcher)
    {
        if (dispatcher is null || !dispatcher.IsAttached)
        {
            return null;
        }

        var place = dispatcher.GameObject;
        var obj = HierarchyUtil.FindByNameInHierarchy(place, BarName);
        if (obj is not null && obj.GetComponent<GameMessageBarController>() is { } existing)
        {
            if (obj.Parent != place)
            {
                obj.SetParent(place);
            }

            existing.Rebind(dispatcher);
            return existing;
        }

        obj ??= new SceneObject(BarName, place);
        var bar = obj.AddComponent<GameMessageBarController>();
        bar.Rebind(dispatcher);
        return bar;
    }

    public void Rebind(DispatcherScript dispatcher)
    {
        Init(dispatcher);
        EnsureView();
        RefreshMode();
        RefreshFromGame();
    }

    public void ScrollReadOnly(bool forward) => BarView?.ScrollReadOnly(forward);

    public void RefreshMode()
    {
        IsCreatorMode = Disp?.GameMode == GameModeType.Rededudude;
        BarView?.ApplyMode(IsCreatorMode, BackgroundColor);
        RefreshMessageFit();
    }

    public void RefreshFromGame()
    {
        Notice = null;
        BarView?.ShowNotice(null, IsCreatorMode);
        BarView?.SetPlaceholder(HexLocalization.Get(PlaceholderKey));
        var message = CurrentGame?.msg ?? "";
        suppressCallback = true;
        try
        {
            EditorText = message;
            ShownText = message.Length > 0 ? message : Disp?.GameControllerSCR?.GeneratorFallbackReason ?? "";
            BarView?.ApplyTexts(EditorText, ShownText);
        }
        finally
        {
            suppressCallback = false;
        }

        Show();
        RefreshMessageFit();
        pendingFitRefresh = true;
    }

    /// <summary>The editor line changed: the game's message follows at once (trimmed, at most 255 characters).</summary>
    public void OnInputChanged(string? value)
    {
        if (suppressCallback || CurrentGame is not { } game)
        {
            return;
        }

        EditorText = value ?? "";
        game.msg = GameMessage.Clamp(value);
        RefreshMessageFit();
    }

    /// <summary>The board's own notice follows the language; a task's message is the author's and stays as written.</summary>
    public override void ApplyLocalizedLabels()
    {
        // Texts follow the language; a notice that stands keeps standing for its time.
        var standing = Notice;
        var until = noticeUntil;
        RefreshFromGame();
        if (standing is not null && SceneClock.Time < until)
        {
            ShowNotice(standing, until - SceneClock.Time);
        }
    }

    public override void LayOutForScreen()
    {
        base.LayOutForScreen();
        pendingFitRefresh = true;
    }

    /// <summary>The bar belongs to the board, which stays as it is while the game quits.</summary>
    public override void HideForQuit()
    {
    }

    protected override ScreenView CreateView() => new GameMessageBarView(this);

    protected override void OnShowing()
    {
        BarView?.ApplyMode(IsCreatorMode, BackgroundColor);
        BarView?.SetPlaceholder(HexLocalization.Get(PlaceholderKey));
        BarView?.ApplyTexts(EditorText, ShownText);
        if (Notice is { } notice)
        {
            BarView?.ShowNotice(notice, IsCreatorMode);
        }
    }

    /// <summary>
    /// The bar's horizontal extent in window pixels: above the play field in a wide window (where the keypad stands
    /// beside it), the virtual screen's width otherwise.
    /// </summary>
    public (float Left, float Right) HorizontalExtent()
    {
        var ratio = Kolvane.Core.Config.GameSettings.Standard().MinimalYXRatioPercent;
        var v = Kolvane.Core.Layout.VirtualScreen.ComputeCurrent(ratio);
        if (Disp?.GameControllerSCR is { } ctr && ctr.GetArrangement() is { Landscape: true } a)
        {
            var play = Kolvane.Core.Layout.BoardArrangement.Area(a.PlayFrame, new Kolvane.Core.Layout.FieldPercents(
                (float)ctr.PlayFieldBackgroundFromXPercent, (float)ctr.PlayFieldBackgroundToXPercent,
                (float)ctr.PlayFieldBackgroundFromYPercent, (float)ctr.PlayFieldBackgroundToYPercent,
                ctr.PlayFieldColumnCount, ctr.PlayFieldHalfRowCount));
            return (play.Left, play.Right);
        }

        return (v.Left, v.Right);
    }

    private Core.Puzzle.Game? CurrentGame => Disp?.GameControllerSCR?.MyGameLogic?.CurrentGame;

    protected override void Update()
    {
        BarView?.ReleaseFieldOnTouchElsewhere(FrameInput);
        if (Notice is not null && SceneClock.Time >= noticeUntil)
        {
            EndNotice();
        }
    }

    protected override void LateUpdate()
    {
        if (pendingFitRefresh)
        {
            pendingFitRefresh = false;
            RefreshMessageFit();
        }
    }

    private void RefreshMessageFit()
    {
        if (Notice is { } notice)
        {
            BarView?.Fit(false, notice);
            return;
        }

        BarView?.Fit(IsCreatorMode, ShownText);
    }
}
