using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Layout;

/// <summary>
/// Where the layout functions look for "the current screen" and for the standard settings' ratio when a caller
/// passes neither. The palette hooks in here, so the arithmetic does not depend on the toolkit.
/// </summary>
public static class LayoutEnvironment
{
    /// <summary>The standard settings' least height-to-width ratio, in percent.</summary>
    public static Func<float> StandardMinimalYXRatioPercent { get; set; } = () => GameSettings.Standard().MinimalYXRatioPercent;

    /// <summary>The body font size of the palette in force; used when a font size of zero or less is asked for.</summary>
    public static Func<float> PaletteBodyFontSize { get; set; } = () => 22f;

    public static int ScreenWidth => PlatformServices.Screen.Width;

    public static int ScreenHeight => PlatformServices.Screen.Height;

    public static float ScreenDpi => PlatformServices.Screen.Dpi;
}
