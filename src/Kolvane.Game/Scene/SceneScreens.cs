using Kolvane.Game.Screens;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene root's walks over its screens: which of them keeps input off the board, which refresh their texts for
/// a new language, which lay out again for a new window size, and which hide for the quit. The named screens come
/// first, in their fixed order; every other screen or overlay placed directly below the scene root follows. The
/// walks that follow visibility run only after a screen said it was shown or hidden.
/// </summary>
public sealed class SceneScreens(DispatcherScript scene)
{
    private readonly List<ScreenController> screens = new();
    private string? shownScreenName;
    private long screensFrame = -1;
    private int screensChildren = -1;
    private bool coverDirty = true;
    private bool frontDirty = true;
    private bool screenCovers;

    /// <summary>The screen in front, as the diagnostics name it ("Board" when none covers the board).</summary>
    public string? ShownScreenName => shownScreenName;

    /// <summary>A screen, an overlay or the board was shown or hidden.</summary>
    public event Action? Changed;

    /// <summary>The named screens are all known: the next walk gathers them again.</summary>
    public void Regather() => screensFrame = -1;

    /// <summary>
    /// The named screens in their order, then every other screen directly below the scene root. Gathered once a
    /// frame (and again when a child comes or goes), so the walks of a still frame allocate nothing.
    /// </summary>
    public List<ScreenController> All()
    {
        var frame = scene.Context.Clock.FrameCount;
        if (frame == screensFrame && scene.GameObject.Children.Count == screensChildren)
        {
            return screens;
        }

        screensFrame = frame;
        screensChildren = scene.GameObject.Children.Count;
        screens.Clear();
        AddNamed(scene.MenuControllerSCR);
        AddNamed(scene.SettingsControllerSCR);
        AddNamed(scene.LoginProfileControllerSCR);
        AddNamed(scene.UpperMenuControllerSCR);
        // Indexed: the children behind the read-only interface would hand out a new enumerator every frame.
        var children = scene.GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<ScreenController>() is { } screen && !screens.Contains(screen))
            {
                screens.Add(screen);
            }
        }

        return screens;
    }

    /// <summary>Called by a screen or the board each time it is shown or hidden.</summary>
    public void OnShownChanged()
    {
        coverDirty = true;
        frontDirty = true;
        Changed?.Invoke();
    }

    /// <summary>Some shown screen blocks the board.</summary>
    public bool CoverBoard()
    {
        if (coverDirty || ChildrenChanged())
        {
            coverDirty = false;
            screenCovers = false;
            foreach (var screen in All())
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

    /// <summary>
    /// Whether the screen keys and the upper bar act: nothing is in front of the board but screens that let them
    /// (the end-of-game overlay).
    /// </summary>
    public bool ScreenKeysAllowed()
    {
        foreach (var screen in All())
        {
            if (screen.IsShown && screen.BlocksBoard && !screen.AllowsScreenKeys)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether the function keys act: as the screen keys, and also over the menu alone (its items name their
    /// keys, so the keys must do what the items do).
    /// </summary>
    public bool FunctionKeysAllowed()
    {
        var menu = scene.MenuControllerSCR;
        foreach (var screen in All())
        {
            if (screen.IsShown && screen.BlocksBoard && !screen.AllowsScreenKeys && screen != menu)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every screen that shows text refreshes it for the current language.</summary>
    public void RefreshLocalizedUi()
    {
        // The menu first (its labels and buttons), then the keypad, then every other screen in the walk's order.
        var menu = scene.MenuControllerSCR;
        if (menu is not null)
        {
            Guarded(menu, "refreshing its texts", menu.ApplyLocalizedLabels);
        }

        scene.GameControllerSCR?.RefreshChoiceFieldLabels();
        foreach (var screen in All().ToArray())
        {
            if (screen != menu)
            {
                Guarded(screen, "refreshing its texts", screen.ApplyLocalizedLabels);
            }
        }
    }

    /// <summary>The window changed size: the board and every screen lay out again.</summary>
    public void OnScreenResized()
    {
        scene.GameControllerSCR?.LayOut();
        foreach (var screen in All().ToArray())
        {
            Guarded(screen, "laying out", screen.LayOutForScreen);
        }
    }

    public void HideAllForQuit()
    {
        if (scene.StartupFlowControllerSCR is { } startup)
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

        foreach (var screen in All().ToArray())
        {
            // A screen that fails to hide keeps neither the others nor the end from following.
            Guarded(screen, "hiding for the quit", screen.HideForQuit);
        }
    }

    /// <summary>After the frame calls, when something was shown or hidden: the board's parts follow, and one diagnostics line each time the screen in front changes.</summary>
    public void AfterFrame()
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

    // A screen that joins or leaves below the scene root changes the walk as a shown one does.
    private bool ChildrenChanged() => scene.GameObject.Children.Count != screensChildren;

    private void AddNamed(ScreenController? screen)
    {
        if (screen is not null)
        {
            screens.Add(screen);
        }
    }

    // The board is in front when it is shown and no screen but its own parts covers it.
    private void FollowBoardParts()
    {
        var boardInFront = scene.GameControllerGO is { ActiveInHierarchy: true };
        var list = All();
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
        foreach (var screen in All())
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

        return scene.GameControllerGO is { ActiveInHierarchy: true } ? "Board" : null;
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
