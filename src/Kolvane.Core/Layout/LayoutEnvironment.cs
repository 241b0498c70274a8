using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.Layout;

/// <summary>
/// Where the layout functions look for "the current screen" and for the standard settings' ratio when a caller
/// passes neither. The palette hooks in here, so the arithmetic does not depend on the toolkit.
/// </summary>
public static class LayoutEnvironment
{
    private static Hooks Game => PlatformContext.Current.Slot(() => new Hooks());

    /// <summary>The standard settings' least height-to-width ratio, in percent.</summary>
    public static Func<float> StandardMinimalYXRatioPercent
    {
        get => Game.StandardMinimalYXRatioPercent;
        set => Game.StandardMinimalYXRatioPercent = value;
    }

    /// <summary>The body font size of the current game's palette; used when a font size of zero or less is asked for.</summary>
    public static Func<float> PaletteBodyFontSize
    {
        get => Game.PaletteBodyFontSize;
        set => Game.PaletteBodyFontSize = value;
    }

    public static int ScreenWidth => GameContext.Current.Ports.Screen.Width;

    public static int ScreenHeight => GameContext.Current.Ports.Screen.Height;

    public static float ScreenDpi => GameContext.Current.Ports.Screen.Dpi;

    // Per game: each game has its own palette in force.
    private sealed class Hooks
    {
        public Func<float> StandardMinimalYXRatioPercent = () => GameSettings.Standard().MinimalYXRatioPercent;
        public Func<float> PaletteBodyFontSize = () => 22f;
    }
}
