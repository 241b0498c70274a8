/*
 * Computes font sizes from the scales of MobileUiDpiScale, and row heights from those sizes or
 * from dialog metrics. Text can be sized by density alone, by the virtual screen, or by the height
 * of its control, where the virtual screen size serves as the ceiling. Overloads without screen
 * values take them from LayoutEnvironment.
 */
namespace Kolvane.Core.Layout;

/// <summary>
/// Font sizes derived from the screen density and the virtual screen. The operations that style a control live
/// with the toolkit; these are the numbers they use.
/// </summary>
public static class MobileUiFontScale
{
    /// <summary>A label never shrinks below this share of its base size.</summary>
    public const float MinimumGrowth = 1.35f;

    public const float MaximumFontSize = 56f;

    public const float MinimumVirtualScreenFontSize = 29.7f;

    public const float ControlHeightFontRatio = 0.32f;

    public const float MinimumControlFontSize = 16.5f;

    public static float ScaledTmpFontSize(float baseSize) => ScaledTmpFontSize(baseSize, MobileUiDpiScale.ComputeScale());

    public static float ScaledTmpFontSize(float baseSize, float densityScale)
    {
        // Written as a negation so that NaN, like zero and negative sizes, selects the palette's
        // body size.
        if (!(baseSize > 0f))
        {
            baseSize = LayoutEnvironment.PaletteBodyFontSize();
        }

        var size = baseSize * densityScale;
        // Base 20 at density 1 gives 20, under the floor of 27, so 27 is returned; at density 3
        // the 60 is cut to 56.
        if (size < baseSize * MinimumGrowth)
        {
            return baseSize * MinimumGrowth;
        }

        return size > MaximumFontSize ? MaximumFontSize : size;
    }

    public static float ScaledTmpFontSizeForVirtualScreen(float ratio, float physicalWidth, float physicalHeight)
    {
        // One missing dimension replaces both, so a caller's width is never paired with the
        // current screen's height.
        if (physicalWidth <= 0f || physicalHeight <= 0f)
        {
            physicalWidth = LayoutEnvironment.ScreenWidth;
            physicalHeight = LayoutEnvironment.ScreenHeight;
        }

        var scale = MobileUiDpiScale.ComputeScaleForVirtualScreen(ratio, physicalWidth, physicalHeight);
        return Math.Clamp(LayoutConstants.MenuButtonBaseFontSize * scale, MinimumVirtualScreenFontSize, MaximumFontSize);
    }

    /// <summary>
    /// The two zeros make the full overload use the current screen size.
    /// </summary>
    public static float FontSizeFromControlHeight(float controlHeight) =>
        FontSizeFromControlHeight(controlHeight, LayoutEnvironment.StandardMinimalYXRatioPercent(), 0f, 0f);

    public static float FontSizeFromControlHeight(float controlHeight, float ratio, float physicalWidth, float physicalHeight)
    {
        if (physicalWidth <= 0f || physicalHeight <= 0f)
        {
            physicalWidth = LayoutEnvironment.ScreenWidth;
            physicalHeight = LayoutEnvironment.ScreenHeight;
        }

        // Height 50 gives 16 and is raised to 16.5; height 200 gives 64 and is cut to the virtual
        // screen size, at most 56.
        var c = controlHeight * ControlHeightFontRatio;
        if (c < MinimumControlFontSize)
        {
            return MinimumControlFontSize;
        }

        return MathF.Min(c, ScaledTmpFontSizeForVirtualScreen(ratio, physicalWidth, physicalHeight));
    }

    public static float ScaledDropdownItemHeight(DialogLayoutMetrics metrics) => MathF.Ceiling(metrics.BodyFontSize + metrics.Spacing);

    /// <summary>
    /// The padding is added unscaled: a scaled font of 40 and padding 6.5 give 47.
    /// </summary>
    public static float ScaledDropdownItemHeight(float baseFontSize, float verticalPadding) =>
        MathF.Ceiling(ScaledTmpFontSize(baseFontSize) + verticalPadding);

    public static float ScaledTreeRowHeight(DialogLayoutMetrics metrics) => metrics.TreeRowHeight;

    public static float ScaledTreeViewportHeight(DialogLayoutMetrics metrics) => metrics.TreeViewportHeight;
}
