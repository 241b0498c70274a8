/*
 * Derives the interface scale from screen density and, for layouts on the virtual screen, caps it
 * by that screen's width. The shorter overloads fill in values from LayoutEnvironment and pass
 * them on to the longer ones, where the arithmetic is done.
 */
namespace Kolvane.Core.Layout;

/// <summary>The density scale of the screen and its bound by the width of the virtual screen.</summary>
public static class MobileUiDpiScale
{
    public static float ComputeScale() => ComputeScale(LayoutEnvironment.ScreenDpi);

    /// <summary>Density over 160 dpi, within [1.5, 3]; 2 when the screen reports no density.</summary>
    public static float ComputeScale(float dpi)
    {
        // NaN needs its own test: it fails the comparison with zero and would pass through
        // Math.Clamp unchanged.
        if (dpi <= 0f || float.IsNaN(dpi))
        {
            return LayoutConstants.FallbackScale;
        }

        return Math.Clamp(dpi / LayoutConstants.ReferenceDpi, LayoutConstants.MinScale, LayoutConstants.MaxScale);
    }

    public static float ComputeScaleForVirtualScreen(float ratio) =>
        ComputeScaleForVirtualScreen(ratio, LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight);

    public static float ComputeScaleForVirtualScreen(float ratio, float physicalWidth, float physicalHeight) =>
        ComputeScaleForVirtualScreen(ratio, physicalWidth, physicalHeight, ComputeScale());

    public static float ComputeScaleForVirtualScreen(float ratio, float physicalWidth, float physicalHeight, float densityScale)
    {
        var virtualScreen = VirtualScreen.Compute(physicalWidth, physicalHeight, ratio);
        var byWidth = virtualScreen.Width / LayoutConstants.DesignVirtualWidth;
        // The floor is applied last, so on a very narrow strip the result can exceed the width
        // bound.
        return Math.Clamp(MathF.Min(densityScale, byWidth), LayoutConstants.MinVirtualScreenScale, LayoutConstants.MaxScale);
    }
}
