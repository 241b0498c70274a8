namespace Kolvane.Desktop.Input;

/// <summary>
/// The left button as a sequence of presses and releases. The button's state is read once a frame, so a click
/// shorter than a frame (a touchpad tap) would be lost; the window's button events are queued here instead and
/// handed out one per frame, so every press and every release is seen, in order.
/// </summary>
public sealed class LeftButtonLatch
{
    private readonly Queue<(bool Down, int X, int Y)> pending = new();

    /// <summary>The button as the game sees it, after the transitions handed out so far.</summary>
    public bool IsDown { get; private set; }

    public void OnButton(bool down, int x, int y) => pending.Enqueue((down, x, y));

    /// <summary>
    /// The left button for this frame: a queued press or release if there is one, else the polled state.
    /// X and Y are window coordinates (top left origin); null when the frame takes no event and keeps the pointer.
    /// </summary>
    public (bool Pressed, bool Released, bool Held, (int X, int Y)? At) Next(bool polledDown)
    {
        if (pending.TryDequeue(out var e))
        {
            if (e.Down == IsDown)
            {
                // A repeated state (an event seen twice, or one that came before the window knew the button) is a no-op.
                return (false, false, IsDown, (e.X, e.Y));
            }

            IsDown = e.Down;
            return (e.Down, !e.Down, e.Down, (e.X, e.Y));
        }

        if (polledDown != IsDown)
        {
            // An event was missed (the button went down outside the window, say): follow the polled state.
            IsDown = polledDown;
            return (polledDown, !polledDown, polledDown, null);
        }

        return (false, false, IsDown, null);
    }
}
