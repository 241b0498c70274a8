using Kolvane.Platform;

namespace Kolvane.Ui.Hosting;

/// <summary>The current game's window size and canvas scale of the last frame, for adapters that convert screen points.</summary>
public static class VantUiRuntimeScreen
{
    private static Screen Game => PlatformContext.Current.Slot(() => new Screen());

    public static int WindowWidth
    {
        get => Game.WindowWidth;
        internal set => Game.WindowWidth = value;
    }

    public static int WindowHeight
    {
        get => Game.WindowHeight;
        internal set => Game.WindowHeight = value;
    }

    public static float CanvasScale
    {
        get => Game.CanvasScale;
        internal set => Game.CanvasScale = value;
    }

    private sealed class Screen
    {
        public int WindowWidth = 1080;
        public int WindowHeight = 1920;
        public float CanvasScale = 1f;
    }
}
