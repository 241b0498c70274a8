using Kolvane.Platform;

namespace Kolvane.Desktop.Input;

/// <summary>Where a frame's input comes from: the real window, or a script in tests.</summary>
public interface IFrameInputSource
{
    /// <param name="screenHeight">Current drawable height, to turn window coordinates into bottom-left ones.</param>
    FrameInput Capture(int screenHeight);
}
