using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.EndOfGame;

/// <summary>
/// The panel after a win, over the keypad: a title that says the task is solved, "save the solution" and "new
/// game". While it is open the board takes no input; escape does not close it, but the menu and settings keys
/// still work.
/// </summary>
public sealed class EndOfGameOverlayController : ScreenController
{
    public const string ContentRootName = "VirtualScreenEndOfGameContent";
    public const string SaveSolutionKey = "overlay.save_solution";
    public const string NewGameKey = "overlay.new_game";
    public const string SolvedKey = "overlay.solved";

    private Action? onSaveSolutionClicked;
    private Action? onNewGameClicked;
    private bool saveSolutionEnabled;

    public override string ScreenName => "EndOfGame";

    public override bool AllowsScreenKeys => true;

    public override bool IsPartOfBoard => true;

    protected override int DefaultSortingOrder => VantCanvasOrder.EndOfGame;

    protected override string ViewRootName => ContentRootName;

    public bool IsVisible => IsShown;

    /// <summary>Saving needs the games panel; until it is wired the button is shown disabled.</summary>
    public bool SaveSolutionEnabled
    {
        get => saveSolutionEnabled;
        set
        {
            saveSolutionEnabled = value;
            OverlayView?.SetSaveEnabled(value);
        }
    }

    public string SaveSolutionLabel { get; private set; } = "";

    public string NewGameLabel { get; private set; } = "";

    public string SolvedTitle { get; private set; } = "";

    /// <summary>"Time: 3:12", with "New best" beside it when the solve beat the best time; empty without a timed task.</summary>
    public string SolveTimeText => SolveTime();

    /// <summary>The solved task's session, whose time the overlay names.</summary>
    public Kolvane.Game.Scene.TaskSession? Session { get; set; }

    /// <summary>
    /// The keypad's background in window pixels (left, bottom, right, top; origin at the bottom left), which the
    /// overlay covers whole: in a tall window along the bottom, beside the board in a wide one. Null without a board.
    /// </summary>
    public (float Left, float Bottom, float Right, float Top)? CoverArea() => CoverAreaSource?.Invoke() ?? Disp?.GameControllerSCR?.KeypadScreenArea();

    /// <summary>Where the area to cover comes from (the board that was won).</summary>
    public Func<(float Left, float Bottom, float Right, float Top)>? CoverAreaSource { get; set; }

    public Widget? Title => OverlayView?.Title;

    private EndOfGameOverlayView? OverlayView => View as EndOfGameOverlayView;

    public Button? SaveSolutionButton => OverlayView?.SaveSolutionButton;

    public Button? NewGameButton => OverlayView?.NewGameButton;

    public Widget? BottomBar => OverlayView?.BottomBar;

    public void Init(Action? saveSolutionAction, Action? newGameAction)
    {
        onSaveSolutionClicked = saveSolutionAction;
        onNewGameClicked = newGameAction;
    }

    /// <summary>The player chooses one of the two buttons.</summary>
    public override void OnCancel()
    {
    }

    public void RefreshLocalizedLabels() => ApplyLocalizedLabels();

    public override void ApplyLocalizedLabels()
    {
        SaveSolutionLabel = HexLocalization.Get(SaveSolutionKey);
        NewGameLabel = HexLocalization.Get(NewGameKey);
        SolvedTitle = HexLocalization.Get(SolvedKey);
        base.ApplyLocalizedLabels();
    }

    /// <summary>The overlay lies on the board, which stays as it is while the game quits.</summary>
    public override void HideForQuit()
    {
    }

    /// <summary>What the "SaveSolution" button does (nothing while it is disabled).</summary>
    public void ClickSaveSolution()
    {
        if (IsShown && SaveSolutionEnabled)
        {
            DialogActionGuard.Run("EndOfGame save solution", onSaveSolutionClicked);
        }
    }

    /// <summary>What the "NewGame" button does.</summary>
    public void ClickNewGame()
    {
        if (IsShown)
        {
            DialogActionGuard.Run("EndOfGame new game", onNewGameClicked);
        }
    }

    private string SolveTime()
    {
        if ((Session ?? Disp?.Tasks) is not { LastSolveSeconds: { } seconds } tasks)
        {
            return "";
        }

        var text = Kolvane.Core.Stats.StatsTexts.SolveTime(seconds);
        return tasks.LastSolve is { IsNewBest: true } ? text + " · " + HexLocalization.Get(Kolvane.Core.Stats.StatsTexts.NewBestKey) : text;
    }

    protected override ScreenView CreateView() => new EndOfGameOverlayView(this);

    protected override void OnShowing()
    {
        OverlayView?.SetSaveEnabled(SaveSolutionEnabled);
        // The time line shows or hides with the labels: the panel centres the block again with it.
        View?.LayOut();
    }
}
