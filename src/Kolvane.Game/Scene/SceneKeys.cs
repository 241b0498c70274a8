using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>
/// The screen keys of the desktop: M or F10 the menu, F2 or Ctrl+comma the settings, F3 the account screen, F1 the
/// key help. They act from the board in every main state (also over the end-of-game overlay), never while a
/// screen or dialog is in front; the function keys act over the menu too; F1 also closes the help. And the question before an unsaved creator board goes.
/// </summary>
public sealed class SceneKeys(DispatcherScript scene)
{
    private string? creatorBoardAtLastSave;

    /// <summary>The frame's screen key, when there is one and it may act now; true when it was used.</summary>
    public bool Handle(FrameInput input)
    {
        if (input.KeysDown.Count == 0 || !scene.IsStartupComplete)
        {
            return false;
        }

        var control = input.Modifiers.HasFlag(KeyModifiers.Control);
        foreach (var key in input.KeysDown)
        {
            if (key == KeyCode.F1 && !control)
            {
                var help = scene.KeyHelpOverlaySCR;
                if (help is { IsShown: true } || scene.FunctionKeysAllowed())
                {
                    help?.Toggle();
                    return help is not null;
                }

                continue;
            }

            if (IsFunctionKey(key) && !control && !input.Modifiers.HasFlag(KeyModifiers.Alt) && scene.FunctionKeysAllowed()
                && scene.MenuControllerSCR is { IsShown: true } menu)
            {
                // Over the menu: F10 goes back as its Escape does, F2 and F3 go on to their screens.
                switch (key)
                {
                    case KeyCode.F10:
                        menu.OnCancel();
                        return true;
                    case KeyCode.F2:
                        scene.Navigate(ScreenRequest.Settings);
                        return true;
                    case KeyCode.F3:
                        scene.Navigate(ScreenRequest.Account);
                        return true;
                }
            }

            if (!scene.ScreenKeysAllowed() || scene.GameControllerGO is not { ActiveInHierarchy: true } || input.Modifiers.HasFlag(KeyModifiers.Alt))
            {
                continue;
            }

            switch (key)
            {
                case KeyCode.M or KeyCode.F10 when !control:
                    scene.Navigate(ScreenRequest.Menu);
                    return true;
                case KeyCode.F2 when !control:
                case KeyCode.Comma when control:
                    scene.Navigate(ScreenRequest.Settings);
                    return true;
                case KeyCode.F3 when !control:
                    scene.Navigate(ScreenRequest.Account);
                    return true;
            }
        }

        return false;
    }

    private static bool IsFunctionKey(KeyCode key) => key is >= KeyCode.F1 and <= KeyCode.F12;

    /// <summary>Runs <paramref name="action"/> now, or after a yes when the creator board holds cells that are not saved.</summary>
    public void ConfirmCreatorBoardLoss(Action action)
    {
        if (scene.ConfirmOverlaySCR is not { } confirm || !HasUnsavedCreatorBoard())
        {
            action();
            return;
        }

        confirm.Ask("overlay.confirm_unsaved", action);
    }

    /// <summary>The creator board holds a cell, and the board is not the one last saved or set up.</summary>
    public bool HasUnsavedCreatorBoard()
    {
        if (scene.GameMode != GameModeType.Rededudude)
        {
            return false;
        }

        var board = CreatorBoardText();
        return board.Length > 0 && board != creatorBoardAtLastSave;
    }

    /// <summary>The creator board as it stands was saved (the games panel reports a save).</summary>
    public void MarkCreatorBoardSaved() => creatorBoardAtLastSave = CreatorBoardText();

    // Every valued cell with its state, in board order: two equal texts are two equal boards.
    private string CreatorBoardText()
    {
        var cells = scene.GameControllerSCR?.PlayFieldScript?.AllCells();
        if (cells is null)
        {
            return "";
        }

        return string.Join(";", cells.Where(c => c.GetValue() is not null).Select(c => $"{c.X},{c.Y},{(int)c.MyState},{c.GetValue()}"));
    }
}
