using Kolvane.Core.Layout;
using Kolvane.Ui.Input;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Scaffold;

/// <summary>Building blocks of the first-run and prompt overlays.</summary>
public static class VantOverlayWidgets
{
    /// <summary>A "BodyScroll" ("Viewport", "Content") holding a wrapped, top-left aligned rich-text "Text".</summary>
    public static VantRichTextLabel CreateScrollableBody(Container parent, DialogLayoutMetrics metrics, VantDialogInputScope? scope)
    {
        var label = new VantRichTextLabel
        {
            Id = "Text",
            Wrap = true,
            BaseFontSize = metrics.BodyFontSize,
            TextColor = VantUiStyleProvider.Current.BodyText,
            HorizontalAlignment = HorizontalAlignment.Stretch,
            VerticalAlignment = VerticalAlignment.Top,
        };
        var content = new VerticalStackPanel { Id = "Content", HorizontalAlignment = HorizontalAlignment.Stretch };
        content.Widgets.Add(label);
        var viewport = new Panel { Id = "Viewport", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Top };
        viewport.Widgets.Add(content);
        var scroll = new ScrollViewer
        {
            Id = "BodyScroll",
            Content = viewport,
            ShowHorizontalScrollBar = false,
            HorizontalAlignment = HorizontalAlignment.Stretch,
            Height = VantUgUiDialogScaffold.Round(metrics.HeightLayoutUnits(VantUiTheme.DialogScrollBodyHeightPercent)),
        };
        parent.Widgets.Add(scroll);
        scope?.RegisterScrollRect(MyraScrollArea.For(scroll));
        return label;
    }

    /// <summary>Measures the label again for the width of its scroll area and optionally scrolls back to the top.</summary>
    public static void RefreshScrollableBody(VantRichTextLabel? label, bool resetToTop)
    {
        if (label is null)
        {
            return;
        }

        label.InvalidateMeasure();
        label.Desktop?.UpdateLayout();
        for (var w = label.Parent; w is not null; w = w.Parent)
        {
            if (w is ScrollViewer scroll)
            {
                if (resetToTop)
                {
                    scroll.ResetScroll();
                }

                break;
            }
        }
    }

    /// <summary>Sets the height of the body's scroll area (the body scrolls when its text is taller).</summary>
    public static void SetScrollableBodyHeight(VantRichTextLabel? label, float height)
    {
        for (var w = label?.Parent; w is not null; w = w.Parent)
        {
            if (w is ScrollViewer { Id: "BodyScroll" } scroll)
            {
                scroll.Height = VantUgUiDialogScaffold.Round(Math.Max(6f, height));
                return;
            }
        }
    }

    /// <summary>Action-button look and font size again for every button of a row.</summary>
    public static void RefreshOverlayButtonLabels(Widget? buttonRow, DialogLayoutMetrics metrics)
    {
        if (buttonRow is null)
        {
            return;
        }

        foreach (var button in MyraWidgetTree.SelfAndDescendants(buttonRow).OfType<Button>())
        {
            VantUgUiStyles.ApplyActionButton(button);
            VantWidgetFonts.SetSize(VantUgUiStyles.FirstLabel(button), metrics.ButtonFontSize);
        }
    }
}
