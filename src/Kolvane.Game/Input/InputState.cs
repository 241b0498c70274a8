using Kolvane.Game.Scene;
using Kolvane.Platform;

namespace Kolvane.Game.Input;

/// <summary>The board's gestures of one frame. (The full sampling of clicks, drags and drops joins with the board.)</summary>
public sealed class InputState
{
    public InputState(DispatcherScript dispatcher) => MyDispatcherScript = dispatcher;

    public DispatcherScript MyDispatcherScript { get; }

    public bool derClick0;
    public bool derDrag0;
    public bool derDrop0;
    public KeyCode keyDown;

    public void Update()
    {
    }
}
