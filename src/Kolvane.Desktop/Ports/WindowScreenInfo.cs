using Kolvane.Desktop.Hosting;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// The drawable size of the window and the display's density (or the density the user gave). A display that tells
/// no density counts as a desktop monitor of 96 DPI rather than as a phone.
/// </summary>
public sealed class WindowScreenInfo(KolvaneGame game, float? densityOverride) : IScreenInfo
{
    private float? dpi = densityOverride;

    public int Width => game.DrawableWidth;

    public int Height => game.DrawableHeight;

    public float Dpi => dpi ??= ReadDisplayDpi();

    public const float DesktopDpi = 96f;

    private static float ReadDisplayDpi()
    {
        try
        {
            return Sdl.GetDisplayDpi(0, out var d, out _, out _) == 0 && d > 0 ? d : DesktopDpi;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return DesktopDpi;
        }
    }
}
