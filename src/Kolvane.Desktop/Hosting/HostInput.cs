using Kolvane.Desktop.Input;
using Kolvane.Platform;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The frame's input: one snapshot a frame from the window (or from a script in tests), and whether it asks for
/// a drawing by itself (a press, a key, or in the whole-redraw baseline a moved pointer).
/// </summary>
internal sealed class HostInput
{
    private IFrameInputSource? source;
    private System.Numerics.Vector2? lastPointer;

    public HostInput(IFrameInputSource? source) => this.source = source;

    public void Replace(IFrameInputSource newSource) => source = newSource;

    /// <summary>The window's own input, unless a source was given.</summary>
    public void UseWindowUnlessGiven(Microsoft.Xna.Framework.GameWindow window) => source ??= new WindowInputSource(window);

    public FrameInput Capture(int drawableHeight) => source!.Capture(drawableHeight);

    /// <summary>A button must not keep its hover look once the pointer is outside the window.</summary>
    public void SetPointerInWindow(bool inside)
    {
        if (source is WindowInputSource window)
        {
            window.SetPointerInWindow(inside);
        }
    }

    /// <summary>Whether this frame's input draws by itself; a pointer that only moves draws nothing but in the baseline.</summary>
    public bool AsksForDrawing(FrameInput frame, bool wholeRedraw)
    {
        var asks = WindowInputSource.IsActive(frame) || (wholeRedraw && frame.MousePosition != lastPointer);
        lastPointer = frame.MousePosition;
        return asks;
    }
}
