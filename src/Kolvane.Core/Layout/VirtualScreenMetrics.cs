namespace Kolvane.Core.Layout;

/// <summary>Percentages of the virtual screen converted into pixels and into units of the scaled canvas.</summary>
public static class VirtualScreenMetrics
{
    public static VirtualScreenRect GetCurrent(float ratio) => VirtualScreen.ComputeCurrent(ratio);

    /// <summary>
    /// The canvas scale: the geometric mean of the width and height ratios to the 1080 x 1920 reference, as a canvas
    /// that matches width and height with weight one half.
    /// </summary>
    public static float ComputeCanvasScaleFactor(float physicalWidth, float physicalHeight)
    {
        var a = MathF.Log2(MathF.Max(physicalWidth, 1f) / LayoutConstants.CanvasReferenceWidth);
        var b = MathF.Log2(MathF.Max(physicalHeight, 1f) / LayoutConstants.CanvasReferenceHeight);
        return MathF.Pow(2f, a + (b - a) * LayoutConstants.CanvasMatchWidthOrHeight);
    }

    public static float HeightLayoutUnits(float percent, VirtualScreenRect virtualScreen, float physicalWidth, float physicalHeight)
    {
        var scale = MathF.Max(ComputeCanvasScaleFactor(physicalWidth, physicalHeight), 0.0001f);
        return virtualScreen.Height * percent / 100f / scale;
    }

    public static float HeightCanvasUnits(float percent) => percent * LayoutConstants.CanvasReferenceHeight / 100f;

    public static float WidthCanvasUnits(float percent, VirtualScreenRect virtualScreen) =>
        virtualScreen.Width / MathF.Max(virtualScreen.PhysicalWidth, 1f) * LayoutConstants.CanvasReferenceWidth * percent / 100f;

    /// <summary>The virtual screen always has the full height, so the ratio does not matter here.</summary>
    public static float HeightPx(float percent, float ratio) =>
        HeightPx(percent, ratio, LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight);

    public static float HeightPx(float percent, float ratio, float physicalWidth, float physicalHeight) =>
        MathF.Max(physicalHeight, 1f) * percent / 100f;

    public static float WidthPx(float percent, float ratio) =>
        WidthPx(percent, ratio, LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight);

    public static float WidthPx(float percent, float ratio, float physicalWidth, float physicalHeight) =>
        VirtualScreen.Compute(physicalWidth, physicalHeight, ratio).Width * percent / 100f;
}
