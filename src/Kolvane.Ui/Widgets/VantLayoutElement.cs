using System.Runtime.CompilerServices;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// Marks a widget whose height the dialog metrics set (a "layout element"). A flexible one grows with its content
/// and gets only a minimum height.
/// </summary>
public sealed class VantLayoutElement
{
    private static readonly ConditionalWeakTable<Widget, VantLayoutElement> elements = new();

    public bool FlexibleHeight { get; set; }

    public static VantLayoutElement Ensure(Widget widget) => elements.GetValue(widget, _ => new VantLayoutElement());

    public static VantLayoutElement? Of(Widget widget) => elements.TryGetValue(widget, out var e) ? e : null;
}
