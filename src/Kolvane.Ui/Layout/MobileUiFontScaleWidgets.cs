/*
 * Applies font sizes, heights and colours to existing Myra buttons and labels, changing them in
 * place and keeping no state. Menu buttons take their numbers from DialogLayoutMetrics, computed
 * on the spot when the caller passes none. Labels take either a scaled base size or the metrics'
 * body size. A null widget is ignored throughout.
 */
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Layout;

/// <summary>The font-scale operations that style a widget; the numbers come from <see cref="MobileUiFontScale"/>.</summary>
public static class MobileUiFontScaleWidgets
{
    /// <summary>The button's first label (hidden ones included) gets a fixed size; a button without a label is left alone.</summary>
    public static void ApplyToButton(Widget? button, float fontSize)
    {
        if (button is not null && VantUgUiStyles.FirstLabel(button) is { } label)
        {
            VantWidgetFonts.SetSize(label, fontSize);
        }
    }

    public static void ApplyMenuActionButton(Widget? button) =>
        ApplyMenuActionButton(button, DialogLayoutMetrics.Compute(LayoutEnvironment.StandardMinimalYXRatioPercent()));

    public static void ApplyMenuActionButton(Widget? button, DialogLayoutMetrics metrics)
    {
        if (button is null)
        {
            return;
        }

        VantUgUiStyles.ApplyActionButton(button);
        // Runs after the general style, so the metrics' size is the last one set on the label.
        ApplyToButton(button, metrics.ButtonFontSize);
        VantLayoutElement.Ensure(button);
        button.MinHeight = VantScaffoldRounding.Round(metrics.ButtonHeight);
        button.Height = VantScaffoldRounding.Round(metrics.ButtonHeight);
    }

    public static void ApplyTmpLabel(Label? label, float baseFontSize, Rgba? color = null)
    {
        if (label is null)
        {
            return;
        }

        // The style is read from the current font before that font is replaced, so only the size
        // is meant to change.
        label.Font = UiFonts.Get(MobileUiFontScale.ScaledTmpFontSize(baseFontSize), VantWidgetFonts.StyleOf(label.Font));
        if (color is { } c)
        {
            label.TextColor = VantUgUiStyles.ToColor(c);
        }
    }

    public static void ApplyTmpLabel(Label? label, DialogLayoutMetrics metrics, Rgba? color = null)
    {
        if (label is null)
        {
            return;
        }

        // BodyFontSize is used as it stands, without the ScaledTmpFontSize step of the base-size
        // overload.
        label.Font = UiFonts.Get(metrics.BodyFontSize, VantWidgetFonts.StyleOf(label.Font));
        // A null colour leaves the label's present TextColor untouched.
        if (color is { } c)
        {
            label.TextColor = VantUgUiStyles.ToColor(c);
        }
    }
}
