/*
 * Holds the proportions that DialogLayoutMetrics.Compute converts, together with font steps, which
 * are points added to a size and not percentages.
 */
namespace Kolvane.Core.Layout;

/// <summary>The dialog sizes in percent of the virtual screen (heights) or of its width (horizontal padding).</summary>
public static class DialogLayoutPercents
{
    public const float ButtonHeight = 7f;
    public const float ControlSpacing = 1f;
    /// <summary>
    /// With rows of 3.5 this shows about eight and a half rows, 30 / 3.5, before any spacing.
    /// </summary>
    public const float TreeViewportHeight = 30f;
    /// <summary>
    /// Applied at the top and again at the bottom, so it takes 8 percent in all.
    /// </summary>
    public const float PanelPaddingVertical = 4f;
    public const float PanelPaddingHorizontal = 3.5f;
    public const float LabelRowHeight = 4f;
    public const float TitleRowHeight = 5f;
    public const float InputFieldHeight = 3.5f;
    public const float MessageHeight = 5f;
    public const float TreeRowHeight = 3.5f;
    public const float RadioButtonSize = 4f;
    public const float FontHeightRatio = 0.32f;
    public const float BodyFontSizeOverButton = 2f;
    public const float TitleFontSizeOverBody = 2f;
    public const float LogoHeight = 22f;
    public const float ScrollBodyHeight = 18f;
}
