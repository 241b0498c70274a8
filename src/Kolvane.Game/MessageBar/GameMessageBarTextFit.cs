using Kolvane.Core.Layout;

namespace Kolvane.Game.MessageBar;

/// <summary>
/// The font rules of the message bar: one line between 12 and 15 points (density-scaled), the largest that fits;
/// a line too wide even at 12 points scrolls sideways with two arrow zones.
/// </summary>
public static class GameMessageBarTextFit
{
    public const float FontSizeMaxBase = 15f;
    public const float FontSizeMinBase = 12f;
    public const float EdgeZoneWidthPercent = 0.1f;
    public const float ScrollStepNormalized = 0.25f;

    /// <summary>Slack in layout units before a line counts as too wide.</summary>
    public const float FitEpsilon = 1f;

    public static float ScaledFontSizeMax() => MobileUiFontScale.ScaledTmpFontSize(FontSizeMaxBase);

    public static float ScaledFontSizeMin() => MobileUiFontScale.ScaledTmpFontSize(FontSizeMinBase);

    /// <summary>No text of the bar is drawn smaller than this many window pixels.</summary>
    public const float LeastPixels = 14f;

    /// <summary>How much of the bar's height its largest text may take.</summary>
    public const float BandShare = 0.45f;

    /// <summary>
    /// The sizes the bar shows, in canvas units: the density-scaled 15 and 12 points, but never below
    /// <see cref="LeastPixels"/> on screen, and the largest growing with the bar's height (a larger window, larger
    /// text). <paramref name="bandPixels"/> is the bar's height and <paramref name="canvasScale"/> the canvas units
    /// per window pixel's inverse (window pixels per canvas unit).
    /// </summary>
    public static (float Max, float Min) ShownSizes(float bandPixels, float canvasScale)
    {
        var scale = Math.Max(canvasScale, 0.0001f);
        var min = Math.Max(ScaledFontSizeMin(), LeastPixels / scale);
        var max = Math.Max(Math.Max(ScaledFontSizeMax(), bandPixels * BandShare / scale), min);
        return (max, min);
    }

    public static bool NeedsHorizontalScroll(float preferredWidth, float viewportWidth, float epsilon) =>
        viewportWidth + epsilon < preferredWidth;

    /// <summary>
    /// The player-mode fit of a text whose width at a font size <paramref name="measure"/> gives, in a viewport
    /// of <paramref name="viewportWidth"/>: the largest size from max down to min (in half points) that fits, or
    /// the minimum size with scrolling.
    /// </summary>
    public static MessageFit FitPlayer(Func<float, float> measure, float viewportWidth, float maxSize, float minSize)
    {
        if (viewportWidth <= 1)
        {
            return new MessageFit(maxSize, false, 0, 0);
        }

        for (var size = maxSize; size > minSize; size -= 0.5f)
        {
            var p = measure(size);
            if (!NeedsHorizontalScroll(p, viewportWidth, FitEpsilon))
            {
                return new MessageFit(size, false, Math.Max(p, 1), Math.Max(viewportWidth, 1));
            }
        }

        var atMin = measure(minSize);
        return NeedsHorizontalScroll(atMin, viewportWidth, FitEpsilon)
            ? new MessageFit(minSize, true, atMin, atMin)
            : new MessageFit(minSize, false, Math.Max(atMin, 1), Math.Max(viewportWidth, 1));
    }

    /// <summary>
    /// One arrow tap: a quarter of the visible width towards later text (<paramref name="forward"/>) or back,
    /// clamped so the content never leaves its ends. Positions are the content's left offset (0 or less).
    /// </summary>
    public static float ScrollStep(float position, bool forward, float contentWidth, float viewportWidth)
    {
        if (contentWidth - viewportWidth <= 1)
        {
            return position;
        }

        var step = viewportWidth * ScrollStepNormalized;
        var next = forward ? position - step : position + step;
        return Math.Clamp(next, -(contentWidth - viewportWidth), 0);
    }
}

/// <summary>How a message is shown in player mode.</summary>
public readonly record struct MessageFit(float FontSize, bool Scroll, float LabelWidth, float ContentWidth);
