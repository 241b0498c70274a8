namespace Kolvane.Ui.Input;

/// <summary>Scrolling a vertical area by a delta, and bringing a control into its viewport.</summary>
public static class VantScrollLogic
{
    /// <summary>Canvas units per wheel notch or arrow press when an area sets no sensitivity of its own.</summary>
    public const float DefaultSensitivity = 40f;

    public static bool CanScroll(IDialogScrollArea area) =>
        area.Exists && area.HasContent && area.ContentHeight > area.ViewportHeight;

    /// <returns>False when the area cannot scroll at all (its content fits).</returns>
    public static bool TryScroll(IDialogScrollArea area, float delta)
    {
        if (!CanScroll(area))
        {
            return false;
        }

        var sensitivity = area.ScrollSensitivity > 0f ? area.ScrollSensitivity : DefaultSensitivity;
        var range = MathF.Max(area.ContentHeight - area.ViewportHeight, 1f);
        area.VerticalNormalizedPosition = Math.Clamp(area.VerticalNormalizedPosition + sensitivity * delta / range, 0f, 1f);
        return true;
    }

    /// <summary>Moves the area just far enough that the control's top and bottom lie inside the viewport.</summary>
    public static void ScrollIntoView(IDialogScrollArea area, IDialogControl control)
    {
        if (!CanScroll(area) || area.ControlSpanInContent(control) is not { } span)
        {
            return;
        }

        var range = area.ContentHeight - area.ViewportHeight;
        var viewportTop = (1f - area.VerticalNormalizedPosition) * range;
        var viewportBottom = viewportTop + area.ViewportHeight;
        var position = area.VerticalNormalizedPosition;
        if (span.Top < viewportTop)
        {
            // Above the viewport: towards the top, which is position 1.
            position += (viewportTop - span.Top) / range;
        }
        else if (span.Bottom > viewportBottom)
        {
            position -= (span.Bottom - viewportBottom) / range;
        }
        else
        {
            return;
        }

        area.VerticalNormalizedPosition = Math.Clamp(position, 0f, 1f);
    }
}
