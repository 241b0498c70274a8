using System.Numerics;

namespace Kolvane.Ui.Input;

/// <summary>A vertical scroll area as the dialog input logic sees it. Lengths are in one unit (canvas units).</summary>
public interface IDialogScrollArea
{
    bool Exists { get; }

    bool HasContent { get; }

    bool IsVertical { get; }

    float ContentHeight { get; }

    float ViewportHeight { get; }

    /// <summary>1 is the top, 0 the bottom.</summary>
    float VerticalNormalizedPosition { get; set; }

    /// <summary>Its own sensitivity; zero or less means the default.</summary>
    float ScrollSensitivity { get; }

    /// <summary>How deeply the area is nested in other areas (0 for one inside none); the innermost is under the pointer.</summary>
    int NestingDepth { get; }

    /// <summary>Whether the viewport contains a point given in screen pixels, origin bottom left.</summary>
    bool ViewportContainsScreenPoint(Vector2 screenPoint);

    /// <summary>The control lies under the content, is the area itself, or lies under the area.</summary>
    bool Contains(IDialogControl control);

    /// <summary>
    /// The control's top and bottom measured down from the top of the content, after the layout is brought up to
    /// date; null when the control is not inside.
    /// </summary>
    (float Top, float Bottom)? ControlSpanInContent(IDialogControl control);
}
