namespace Kolvane.Ui.Hosting;

/// <summary>The window size and canvas scale of the last frame, for adapters that convert screen points.</summary>
public static class VantUiRuntimeScreen
{
    public static int WindowWidth { get; internal set; } = 1080;

    public static int WindowHeight { get; internal set; } = 1920;

    public static float CanvasScale { get; internal set; } = 1f;
}
