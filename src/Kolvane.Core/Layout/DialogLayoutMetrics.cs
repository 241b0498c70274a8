/*
 * Turns the percentages of DialogLayoutPercents into sizes for one screen. Compute builds the
 * virtual screen from the physical size and the ratio, converts heights and the horizontal padding
 * through separate functions, and derives the font sizes from one scaled button size. The ratio
 * stays in the result, so HeightLayoutUnits can later convert further percentages by the same
 * rule. The values do not follow a resize; Compute has to run again.
 */
namespace Kolvane.Core.Layout;

/// <summary>
/// Sizes of dialog parts in canvas layout units (font sizes in points), computed for one screen size and ratio.
/// Recomputed whenever a panel is shown or laid out again; never stored.
/// </summary>
public readonly record struct DialogLayoutMetrics
{
    public float ButtonHeight { get; init; }
    public float Spacing { get; init; }
    public float TreeViewportHeight { get; init; }
    public float PanelPaddingTop { get; init; }
    public float PanelPaddingBottom { get; init; }
    public float PanelPaddingHorizontal { get; init; }
    public float LabelRowHeight { get; init; }
    public float TitleRowHeight { get; init; }
    public float InputFieldHeight { get; init; }
    public float MessageHeight { get; init; }
    public float TreeRowHeight { get; init; }
    public float RadioButtonSize { get; init; }
    public float ButtonFontSize { get; init; }
    public float BodyFontSize { get; init; }
    public float TitleFontSize { get; init; }
    public float TreeFontSize { get; init; }
    public float RadioFontSize { get; init; }
    /// <summary>
    /// The ratio given to Compute, kept because HeightLayoutUnits rebuilds the virtual screen from
    /// it; a default instance holds 0 here and in its sizes.
    /// </summary>
    public float MinimalYXRatioPercent { get; init; }

    /// <summary>In physical pixels.</summary>
    public float VirtualScreenHeight { get; init; }

    /// <summary>In physical pixels.</summary>
    public float VirtualScreenWidth { get; init; }

    public static DialogLayoutMetrics Compute(float ratio) =>
        Compute(ratio, LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight);

    /// <summary>
    /// The width and height given here shape the virtual screen and the sizes converted from
    /// percentages, but they are not passed to the font scaling.
    /// </summary>
    public static DialogLayoutMetrics Compute(float ratio, float physicalWidth, float physicalHeight)
    {
        var screen = VirtualScreen.Compute(physicalWidth, physicalHeight, ratio);
        // Heights need the physical size as well as the virtual screen, widths only the virtual
        // screen, so a percentage must go through the function of its own axis.
        float H(float p) => VirtualScreenMetrics.HeightLayoutUnits(p, screen, physicalWidth, physicalHeight);
        float W(float p) => VirtualScreenMetrics.WidthCanvasUnits(p, screen);
        var button = MobileUiFontScale.ScaledTmpFontSize(LayoutConstants.MenuButtonBaseFontSize);
        // The steps between fonts are added after scaling, so they stay 2 points each on any
        // screen: a button size of 30 gives body 32 and title 34.
        var body = button + DialogLayoutPercents.BodyFontSizeOverButton;
        return new DialogLayoutMetrics
        {
            ButtonHeight = H(DialogLayoutPercents.ButtonHeight),
            Spacing = H(DialogLayoutPercents.ControlSpacing),
            TreeViewportHeight = H(DialogLayoutPercents.TreeViewportHeight),
            PanelPaddingTop = H(DialogLayoutPercents.PanelPaddingVertical),
            PanelPaddingBottom = H(DialogLayoutPercents.PanelPaddingVertical),
            PanelPaddingHorizontal = W(DialogLayoutPercents.PanelPaddingHorizontal),
            LabelRowHeight = H(DialogLayoutPercents.LabelRowHeight),
            TitleRowHeight = H(DialogLayoutPercents.TitleRowHeight),
            InputFieldHeight = H(DialogLayoutPercents.InputFieldHeight),
            MessageHeight = H(DialogLayoutPercents.MessageHeight),
            TreeRowHeight = H(DialogLayoutPercents.TreeRowHeight),
            RadioButtonSize = H(DialogLayoutPercents.RadioButtonSize),
            ButtonFontSize = button,
            BodyFontSize = body,
            TitleFontSize = body + DialogLayoutPercents.TitleFontSizeOverBody,
            TreeFontSize = body,
            RadioFontSize = body,
            MinimalYXRatioPercent = ratio,
            VirtualScreenHeight = screen.Height,
            VirtualScreenWidth = screen.Width,
        };
    }

    /// <summary>A height in percent of the virtual screen for the current screen, with these metrics' own ratio.</summary>
    public float HeightLayoutUnits(float percent) =>
        HeightLayoutUnits(percent, LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight);

    /// <summary>
    /// The virtual screen is computed anew from the arguments, so the result matches the stored
    /// heights only when the size is the one Compute was given.
    /// </summary>
    public float HeightLayoutUnits(float percent, float physicalWidth, float physicalHeight)
    {
        var screen = VirtualScreen.Compute(physicalWidth, physicalHeight, MinimalYXRatioPercent);
        return VirtualScreenMetrics.HeightLayoutUnits(percent, screen, physicalWidth, physicalHeight);
    }
}
