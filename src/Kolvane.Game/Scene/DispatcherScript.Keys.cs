using Kolvane.Core.Puzzle;
using Kolvane.Game.Overlays.Confirm;
using Kolvane.Game.Overlays.KeyHelp;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>
/// The screen keys of the desktop: M or F10 the menu, F2 or Ctrl+comma the settings, F3 the account screen, F1 the
/// key help. They act from the board in every main state (also over the end-of-game overlay), never while a
/// screen or dialog is in front; F1 also closes the help. And the question before an unsaved creator board goes.
/// </summary>
public sealed partial class DispatcherScript
{
    private string? creatorBoardAtLastSave;

    public KeyHelpOverlayController? KeyHelpOverlaySCR { get; private set; }

    public ConfirmOverlayController? ConfirmOverlaySCR { get; private set; }

    private void FindOverlays()
    {
        KeyHelpOverlaySCR = FindObject("KeyHelpOverlay")?.GetComponent<KeyHelpOverlayController>();
        KeyHelpOverlaySCR?.Init(this);
        ConfirmOverlaySCR = FindObject("ConfirmOverlay")?.GetComponent<ConfirmOverlayController>();
        ConfirmOverlaySCR?.Init(this);
    }

    /// <summary>The frame's screen key, when there is one and it may act now; true when it was used.</summary>
    private bool HandleScreenKeys(FrameInput input)
    {
        if (input.KeysDown.Count == 0 || !startupComplete)
        {
            return false;
        }

        var control = input.Modifiers.HasFlag(KeyModifiers.Control);
        foreach (var key in input.KeysDown)
        {
            if (key == KeyCode.F1 && !control)
            {
                if (KeyHelpOverlaySCR is { IsShown: true } || ScreenKeysAllowed())
                {
                    KeyHelpOverlaySCR?.Toggle();
                    return KeyHelpOverlaySCR is not null;
                }

                continue;
            }

            if (!ScreenKeysAllowed() || GameControllerGO is not { ActiveInHierarchy: true } || input.Modifiers.HasFlag(KeyModifiers.Alt))
            {
                continue;
            }

            switch (key)
            {
                case KeyCode.M or KeyCode.F10 when !control:
                    OpenMenu();
                    return true;
                case KeyCode.F2 when !control:
                case KeyCode.Comma when control:
                    OpenSettings();
                    return true;
                case KeyCode.F3 when !control:
                    OpenAccount();
                    return true;
            }
        }

        return false;
    }

    /// <summary>Runs <paramref name="action"/> now, or after a yes when the creator board holds cells that are not saved.</summary>
    public void ConfirmCreatorBoardLoss(Action action)
    {
        if (ConfirmOverlaySCR is null || !HasUnsavedCreatorBoard())
        {
            action();
            return;
        }

        ConfirmOverlaySCR.Ask("overlay.confirm_unsaved", action);
    }

    /// <summary>The creator board holds a cell, and the board is not the one last saved or set up.</summary>
    public bool HasUnsavedCreatorBoard()
    {
        if (gameMode != GameModeType.Rededudude)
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
        var cells = GameControllerSCR?.PlayFieldScript?.AllCells();
        if (cells is null)
        {
            return "";
        }

        return string.Join(";", cells.Where(c => c.GetValue() is not null).Select(c => $"{c.X},{c.Y},{(int)c.MyState},{c.GetValue()}"));
    }
}
