/*
 * Resizes a dialog that is already built, so a change of metrics needs no rebuild. Both public
 * methods go through Apply, which sets the top panel's own spacing and padding and then hands its
 * children to Visit. Visit walks down the tree and picks a size rule for each widget from its Id,
 * its type or its VantLayoutElement, and the first rule that matches wins. The Ids given at
 * creation therefore matter: renaming a widget can change or remove its sizing.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Scaffold;

public static partial class VantUgUiDialogScaffold
{
    private static readonly HashSet<string> titleNames = ["Header", "Title", "MenuTitle"];

    /// <summary>Re-applies metrics to a panel: its spacing and padding, then every child by name and kind.</summary>
    public static void ApplyOverlayPanelMetrics(Widget? panel, DialogLayoutMetrics metrics) => Apply(panel, metrics, alwaysPad: true);

    /// <summary>The same for a scroll content; its padding changes only when it already has a top or bottom padding.</summary>
    public static void ApplyDialogMetrics(Widget? scrollContent, DialogLayoutMetrics metrics) => Apply(scrollContent, metrics, alwaysPad: false);

    private static void Apply(Widget? panel, DialogLayoutMetrics metrics, bool alwaysPad)
    {
        if (panel is null)
        {
            return;
        }

        if (panel is StackPanel { Orientation: Orientation.Vertical } layout)
        {
            layout.Spacing = Round(metrics.Spacing);
        }

        // With alwaysPad false, content built without padding stays flush with its edges. Left and
        // right padding alone does not count as having padding.
        if (alwaysPad || panel.Padding.Top != 0 || panel.Padding.Bottom != 0)
        {
            panel.Padding = PanelPadding(metrics);
        }

        foreach (var child in MyraWidgetTree.Children(panel))
        {
            Visit(child, metrics);
        }

        // Layout runs after the whole walk, when the heights and fonts are set. A panel that is
        // not on a desktop yet is only marked for measuring.
        panel.InvalidateMeasure();
        panel.Desktop?.UpdateLayout();
    }

    private static void Visit(Widget child, DialogLayoutMetrics m)
    {
        var name = child.Id ?? "";
        // The Id test comes before the type tests, so a vertical stack named TreeList gets the
        // viewport height and not the Spacing set further down.
        if (name == "TreeList")
        {
            child.Height = Round(m.TreeViewportHeight);
        }
        else if (child is HorizontalStackPanel && name.StartsWith("SaveKind", StringComparison.Ordinal))
        {
            // Radio rows at any depth in the group are sized here, and the return keeps the walk
            // from applying the later rules to the group's other widgets.
            foreach (var row in MyraWidgetTree.SelfAndDescendants(child).OfType<VantRadioRow>())
            {
                row.SetSize(m.RadioButtonSize, m.RadioFontSize);
            }

            return;
        }
        else if (child is VantRadioRow radio)
        {
            radio.SetSize(m.RadioButtonSize, m.RadioFontSize);
            return;
        }
        else if (name == "Message")
        {
            child.Height = Round(m.MessageHeight);
            VantWidgetFonts.SetSize(MyraWidgetTree.SelfAndDescendants(child).FirstOrDefault(w => w is Label or VantRichTextLabel), m.BodyFontSize);
        }
        else if (child is ButtonBase2 button && name != "Item" && name != "Box" && name != "Toggle")
        {
            // Buttons named Item, Box or Toggle are not sized here, and the walk goes on into
            // their children. For the others it ends here, so no later rule resizes what is inside
            // them.
            button.Height = Round(m.ButtonHeight);
            VantWidgetFonts.SetSize(Styles.VantUgUiStyles.FirstLabel(button), m.ButtonFontSize);
            return;
        }
        else if (child is TextBox box)
        {
            if (box.Height is not null)
            {
                box.Height = Round(m.InputFieldHeight);
            }
            else if (box.Parent?.Parent?.Parent is { } row && row.Height is not null)
            {
                // A text field row: the row takes the height, the field fills it.
                row.Height = Round(m.InputFieldHeight);
            }

            VantWidgetFonts.SetSize(box, m.BodyFontSize);
        }
        else if (child is VantDropdown dropdown)
        {
            dropdown.Box.Height = Round(m.InputFieldHeight);
            dropdown.SetFontSize(m.BodyFontSize);
            ApplyDropdownLayout(dropdown, dropdown.Template, dropdown.Model.Options.Count, m);
            return;
        }
        else if (child is Label label && VantLayoutElement.Of(label) is { } element)
        {
            // The Id alone decides between title and body sizes. A label without a
            // VantLayoutElement misses this branch and keeps its size.
            var title = titleNames.Contains(name);
            var height = Round(title ? m.TitleRowHeight : m.LabelRowHeight);
            label.MinHeight = height;
            // A flexible label, the kind NewLabel makes, gets only a minimum, so wrapped text can
            // grow past one row. A fixed one is held to exactly this height.
            if (!element.FlexibleHeight)
            {
                label.Height = height;
            }

            VantWidgetFonts.SetSize(label, title ? m.TitleFontSize : m.BodyFontSize);
        }
        else if (child is VerticalStackPanel vertical)
        {
            vertical.Spacing = Round(m.Spacing);
        }
        else if (child is HorizontalStackPanel horizontal && VantLayoutElement.Of(horizontal) is not null && name.EndsWith("Row", StringComparison.Ordinal))
        {
            // The height is fixed only for rows that carry a VantLayoutElement and whose Id ends
            // in Row. CreateHorizontalRow supplies the element, its caller the name.
            horizontal.Height = Round(m.InputFieldHeight);
            horizontal.Spacing = Round(m.Spacing);
        }

        foreach (var grandChild in MyraWidgetTree.Children(child))
        {
            Visit(grandChild, m);
        }
    }
}
