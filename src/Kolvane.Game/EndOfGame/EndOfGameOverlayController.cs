using Kolvane.Core.Localization;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.EndOfGame;

/// <summary>
/// The bar at the bottom of the screen after a win: "save the solution" and "new game". While it is open the
/// board takes no input; escape does not close it.
/// </summary>
public sealed partial class EndOfGameOverlayController : Behaviour
{
    public const string ContentRootName = "VirtualScreenEndOfGameContent";
    public const string SaveSolutionKey = "overlay.save_solution";
    public const string NewGameKey = "overlay.new_game";

    private bool uiBuilt;
    private bool isOpen;
    private int lastScreenWidth;
    private int lastScreenHeight;
    private Action? onSaveSolutionClicked;
    private Action? onNewGameClicked;

    public bool IsVisible => isOpen;

    /// <summary>Saving needs the games panel; until it exists the button is shown disabled.</summary>
    public bool SaveSolutionEnabled { get; set; }

    public string SaveSolutionLabel { get; private set; } = "";

    public string NewGameLabel { get; private set; } = "";

    /// <summary>How often the overlay was laid out (it follows the screen size while open).</summary>
    public int LayoutCount { get; private set; }

    public void Init(Action? saveSolutionAction, Action? newGameAction)
    {
        onSaveSolutionClicked = saveSolutionAction;
        onNewGameClicked = newGameAction;
    }

    public void Show()
    {
        BuildUiIfNeeded();
        ApplyVirtualScreenLayout();
        isOpen = true;
        GameObject.SetActive(true);
        RefreshLocalizedLabels();
        ShowView(true);
        SceneChanges.Touch();
    }

    public void Hide()
    {
        isOpen = false;
        ShowView(false);
        SceneChanges.Touch();
    }

    public void RefreshLocalizedLabels()
    {
        SaveSolutionLabel = HexLocalization.Get(SaveSolutionKey);
        NewGameLabel = HexLocalization.Get(NewGameKey);
        RefreshViewLabels();
    }

    /// <summary>What the "SaveSolution" button does (nothing while it is disabled).</summary>
    public void ClickSaveSolution()
    {
        if (isOpen && SaveSolutionEnabled)
        {
            onSaveSolutionClicked?.Invoke();
        }
    }

    /// <summary>What the "NewGame" button does.</summary>
    public void ClickNewGame()
    {
        if (isOpen)
        {
            onNewGameClicked?.Invoke();
        }
    }

    protected override void Update()
    {
        var w = PlatformServices.Screen.Width;
        var h = PlatformServices.Screen.Height;
        if (isOpen && (w != lastScreenWidth || h != lastScreenHeight))
        {
            ApplyVirtualScreenLayout();
        }
    }

    private void BuildUiIfNeeded()
    {
        if (uiBuilt)
        {
            return;
        }

        BuildView();
        uiBuilt = true;
    }

    private void ApplyVirtualScreenLayout()
    {
        lastScreenWidth = PlatformServices.Screen.Width;
        lastScreenHeight = PlatformServices.Screen.Height;
        LayOutView();
    }

    partial void BuildView();

    partial void ShowView(bool shown);

    partial void RefreshViewLabels();

    private void LayOutView()
    {
        LayoutCount++;
        LayOutViewCore();
    }

    partial void LayOutViewCore();
}
