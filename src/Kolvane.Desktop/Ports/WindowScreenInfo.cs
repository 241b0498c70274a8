using Kolvane.Desktop.Hosting;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>The drawable size of the window and the display's density (or the density the user gave).</summary>
public sealed class WindowScreenInfo(KolvaneGame game, float? densityOverride) : IScreenInfo
{
    private float? dpi = densityOverride;

    public int Width => game.DrawableWidth;

    public int Height => game.DrawableHeight;

    public float Dpi => dpi ??= ReadDisplayDpi();

    private static float ReadDisplayDpi()
    {
        try
        {
            return Sdl.GetDisplayDpi(0, out var d, out _, out _) == 0 && d > 0 ? d : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
