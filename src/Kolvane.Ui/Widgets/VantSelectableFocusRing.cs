using System.Runtime.CompilerServices;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// The keyboard focus ring of a registered control: four solid edges "Top", "Bottom", "Left" and "Right", each
/// 3 units thick, 3 units outside the control, drawn above everything and never hit by the pointer. Built hidden.
/// </summary>
public sealed class VantSelectableFocusRing
{
    public const float Thickness = 3f;
    public const float Outset = 3f;

    private static readonly ConditionalWeakTable<Widget, VantSelectableFocusRing> rings = new();

    private VantSelectableFocusRing(Widget control) => Control = control;

    public Widget Control { get; }

    public bool Visible { get; set; }

    /// <summary>Shown while its control is enabled and selected.</summary>
    public bool ShouldShow => Control.Enabled && Control.IsKeyboardFocused;

    public static VantSelectableFocusRing Ensure(Widget control) => rings.GetValue(control, c => new VantSelectableFocusRing(c));

    public static VantSelectableFocusRing? Of(Widget? control) => control is not null && rings.TryGetValue(control, out var r) ? r : null;

    /// <summary>The edges in canvas units relative to the control's top-left corner, named as drawn.</summary>
    public static IReadOnlyList<(string Name, RectangleF Rect)> Edges(float width, float height)
    {
        const float o = Outset;
        const float t = Thickness;
        return
        [
            ("Top", new RectangleF(-o, -o, width + 2 * o, t)),
            ("Bottom", new RectangleF(-o, height + o - t, width + 2 * o, t)),
            ("Left", new RectangleF(-o, -o, t, height + 2 * o)),
            ("Right", new RectangleF(width + o - t, -o, t, height + 2 * o)),
        ];
    }
}
