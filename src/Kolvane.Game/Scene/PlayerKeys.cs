using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>
/// The player's keys on the board beside the keypad's: Ctrl+R restarts the task, H asks for a hint. They act only
/// while the board is in front and takes input; the board's own decoding gives them no meaning.
/// </summary>
public sealed class PlayerKeys(DispatcherScript scene)
{
    /// <summary>The frame's player key, when there is one; true when it was used.</summary>
    public bool Handle(FrameInput input)
    {
        if (input.KeysDown.Count == 0 || scene.GameControllerSCR is not { } board)
        {
            return false;
        }

        var control = input.Modifiers.HasFlag(KeyModifiers.Control);
        var alt = input.Modifiers.HasFlag(KeyModifiers.Alt);
        foreach (var key in input.KeysDown)
        {
            switch (key)
            {
                case KeyCode.R when control && !alt:
                    board.RestartTask();
                    return true;
                case KeyCode.H when !control && !alt:
                    board.AskHint();
                    return true;
            }
        }

        return false;
    }
}
