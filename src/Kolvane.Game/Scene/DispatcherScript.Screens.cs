using Kolvane.Game.Screens;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Input;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene root's walks over its screens: which of them keeps input off the board, which refresh their texts for
/// a new language, which lay out again for a new window size, and which hide for the quit. The named screens come
/// first, in their fixed order; every other screen or overlay placed directly below the scene root follows.
/// </summary>
public sealed partial class DispatcherScript
{
    private string? shownScreenName;

    /// <summary>The screen in front, as the diagnostics name it ("Board" when none covers the board).</summary>
    public string? ShownScreenName => shownScreenName;

    private readonly List<ScreenController> screens = new();
    private long screensFrame = -1;
    private int screensChildren = -1;

    /// <summary>
    /// The named screens in their order, then every other screen directly below the scene root. Gathered once a
    /// frame (and again when a child comes or goes), so the walks of a still frame allocate nothing.
    /// </summary>
    public List<ScreenController> Screens()
    {
        var frame = PlatformServices.Clock.FrameCount;
        if (frame == screensFrame && GameObject.Children.Count == screensChildren)
        {
            return screens;
        }

        screensFrame = frame;
        screensChildren = GameObject.Children.Count;
        screens.Clear();
        AddNamed(MenuControllerSCR);
        AddNamed(SettingsControllerSCR);
        AddNamed(LoginProfileControllerSCR);
        AddNamed(UpperMenuControllerSCR);
        // Indexed: the children behind the read-only interface would hand out a new enumerator every frame.
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<ScreenController>() is { } screen && !screens.Contains(screen))
            {
                screens.Add(screen);
            }
        }

        return screens;
    }

    private void AddNamed(ScreenController? screen)
    {
        if (screen is not null)
        {
            screens.Add(screen);
        }
    }

    /// <summary>True while a screen, a dialog of the toolkit or an overlay covers the board.</summary>
    public bool IsBlockingGameInputForOverlay()
    {
        if (startupFlowControllerSCR is { IsBlockingGameInput: true })
        {
            return true;
        }

        // The named screens, the toolkit's dialogs, then the panels and overlays below the scene root.
        if (VantDialogInputHub.HasActiveScope)
        {
            return true;
        }

        return ScreenCoversBoard();
    }

    private bool coverDirty = true;
    private bool frontDirty = true;
    private bool screenCovers;

    /// <summary>A screen, an overlay or the board was shown or hidden (they tell the scene root; nobody looks every frame).</summary>
    public event Action? ScreensChanged;

    /// <summary>Called by a screen or the board each time it is shown or hidden.</summary>
    public void OnScreenShownChanged()
    {
        coverDirty = true;
        frontDirty = true;
        ScreensChanged?.Invoke();
    }

    // A screen that joins or leaves below the scene root changes the walk as a shown one does.
    private bool ChildrenChanged() => GameObject.Children.Count != screensChildren;

    private bool ScreenCoversBoard()
    {
        if (coverDirty || ChildrenChanged())
        {
            coverDirty = false;
            screenCovers = false;
            foreach (var screen in Screens())
            {
                if (screen.IsShown && screen.BlocksBoard)
                {
                    screenCovers = true;
                    break;
                }
            }
        }

        return screenCovers;
    }

    /// <summary>Every screen that shows text refreshes it for the current language.</summary>
    public void RefreshLocalizedUi()
    {
        // The menu first (its labels and buttons), then the keypad, then every other screen in the walk's order.
        if (MenuControllerSCR is { } menu)
        {
            Guarded(menu, "refreshing its texts", menu.ApplyLocalizedLabels);
        }

        GameControllerSCR?.RefreshChoiceFieldLabels();
        foreach (var screen in Screens().ToArray())
        {
            if (screen != MenuControllerSCR)
            {
                Guarded(screen, "refreshing its texts", screen.ApplyLocalizedLabels);
            }
        }
    }

    /// <summary>The window changed size (the host calls this): the board and every screen lay out again.</summary>
    public void OnScreenResized()
    {
        GameControllerSCR?.LayOut();
        foreach (var screen in Screens().ToArray())
        {
            Guarded(screen, "laying out", screen.LayOutForScreen);
        }
    }

    private void HideAllUiForQuit()
    {
        if (startupFlowControllerSCR is { } startup)
        {
            // The start-up ends here: nothing of it goes on behind the falling curtain.
            try
            {
                startup.HideForQuit();
            }
            catch (Exception ex)
            {
                GameLog.Error($"DispatcherScript: the start-up failed hiding for the quit: {ex.Message}");
            }
        }

        foreach (var screen in Screens().ToArray())
        {
            // A screen that fails to hide keeps neither the others nor the end from following.
            Guarded(screen, "hiding for the quit", screen.HideForQuit);
        }
    }

    // After every frame call: one diagnostics line each time the screen in front changes.
    protected override void LateUpdate()
    {
        if (!frontDirty && !ChildrenChanged())
        {
            return;
        }

        frontDirty = false;
        FollowBoardParts();
        var name = FrontScreenName();
        if (name is not null && name != shownScreenName)
        {
            GameLog.Info("Screen: " + name + " shown");
        }

        shownScreenName = name ?? shownScreenName;
    }

    // The board is in front when it is shown and no screen but its own parts covers it.
    private void FollowBoardParts()
    {
        var boardInFront = GameControllerGO is { ActiveInHierarchy: true };
        var list = Screens();
        for (var i = 0; boardInFront && i < list.Count; i++)
        {
            var screen = list[i];
            boardInFront = !(screen.IsShown && screen.BlocksBoard && !screen.IsPartOfBoard);
        }

        for (var i = 0; i < list.Count; i++)
        {
            list[i].FollowBoard(boardInFront);
        }
    }

    private string? FrontScreenName()
    {
        ScreenController? front = null;
        foreach (var screen in Screens())
        {
            if (screen.IsShown && screen.BlocksBoard && (front is null || screen.SortingOrder >= front.SortingOrder))
            {
                front = screen;
            }
        }

        if (front is not null)
        {
            return front.ScreenName;
        }

        return GameControllerGO is { ActiveInHierarchy: true } ? "Board" : null;
    }

    private static void Guarded(ScreenController screen, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            GameLog.Error($"DispatcherScript: {screen.ScreenName} failed {what}: {ex.Message}");
        }
    }
}
