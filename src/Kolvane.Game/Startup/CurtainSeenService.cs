using Kolvane.Core;
using Kolvane.Platform;

namespace Kolvane.Game.Startup;

/// <summary>
/// Whether the maker's curtain has played whole once on this device: from then a key or a click skips it.
/// </summary>
public static class CurtainSeenService
{
    public const string SeenKey = "BRAND_CURTAIN_SEEN";

    public static bool HasSeen => GameContext.Current.Ports.Preferences.GetInt(SeenKey) == 1;

    public static void MarkSeen()
    {
        GameContext.Current.Ports.Preferences.SetInt(SeenKey, 1);
        GameContext.Current.Ports.Preferences.Flush();
    }

    /// <summary>A key, a mouse button or a finger went down in this frame.</summary>
    public static bool IsSkipPress(FrameInput input) =>
        input.KeysDown.Count > 0 || input.MousePressed != MouseButtons.None || input.Touches.Any(t => t.Phase == TouchPhase.Began);
}
