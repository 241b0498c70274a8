using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Styles;

/// <summary>
/// Gives a screen built with the scaffold the colours of the palette now in force (after a change of theme): panel
/// backgrounds, titles and body labels, action buttons, fields and drop-downs.
/// </summary>
public static class VantThemeRecolor
{
    public static void Apply(Widget? root)
    {
        if (root is not null)
        {
            Visit(root);
        }
    }

    private static void Visit(Widget widget)
    {
        var p = VantUiStyleProvider.Current;
        switch (widget)
        {
            case VantDropdown dropdown:
                VantUgUiStyles.ApplyDropdown(dropdown);
                return;
            case TextBox field:
                field.TextColor = VantUgUiStyles.ToColor(p.FieldText);
                field.Background = VantUgUiStyles.Brush(p.FieldBackground);
                field.Border = VantUgUiStyles.Brush(p.FieldBorder);
                return;
            case ButtonBase2 when widget.Background is not null:
                VantUgUiStyles.ApplyActionButton(widget);
                return;
            case Label label when label.Id is "Title" or "MenuTitle" or "Header":
                VantUgUiStyles.ApplyTitleLabel(label);
                return;
            case Label label:
                VantUgUiStyles.ApplyBodyLabel(label);
                return;
        }

        if (widget.Id is { } id && id.EndsWith("Panel", StringComparison.Ordinal) && widget.Background is not null)
        {
            VantUgUiStyles.ApplyPanelBackground(widget);
        }

        foreach (var child in MyraWidgetTree.Children(widget))
        {
            Visit(child);
        }
    }
}
