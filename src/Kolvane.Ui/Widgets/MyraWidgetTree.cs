/*
 * Walks Myra's widget tree upward along Parent, to test ancestry and visibility, and downward
 * through Children, to list or search a subtree. SelfAndDescendants recurses over Children and
 * FindByName searches its result, so a widget kind that Children does not handle ends the descent
 * there.
 */
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>Small walks over Myra's widget tree.</summary>
public static class MyraWidgetTree
{
    /// <summary>
    /// A widget counts as under itself, and null is under nothing.
    /// </summary>
    public static bool IsUnder(Widget? widget, Widget ancestor)
    {
        for (var w = widget; w is not null; w = w.Parent)
        {
            if (ReferenceEquals(w, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shown itself and along every ancestor, and placed on a desktop.</summary>
    public static bool IsShownInHierarchy(Widget widget)
    {
        if (widget.Desktop is null)
        {
            return false;
        }

        for (var w = widget; w is not null; w = w.Parent)
        {
            if (!w.Visible)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A container yields its own live collection, so copy the result before adding or removing
    /// widgets in a loop.
    /// </summary>
    public static IEnumerable<Widget> Children(Widget widget) => widget switch
    {
        Container c => c.Widgets,
        ScrollViewer s when s.Content is not null => [s.Content],
        ContentControl cc when cc.Content is not null => [cc.Content],
        _ => [],
    };

    /// <summary>
    /// Lazy and parent first, so a search that stops early does not visit the rest.
    /// </summary>
    public static IEnumerable<Widget> SelfAndDescendants(Widget widget)
    {
        yield return widget;
        foreach (var child in Children(widget))
        {
            foreach (var w in SelfAndDescendants(child))
            {
                yield return w;
            }
        }
    }

    /// <summary>The first widget of the subtree with the given name, depth first.</summary>
    public static Widget? FindByName(Widget root, string name) => SelfAndDescendants(root).FirstOrDefault(w => w.Id == name);
}
