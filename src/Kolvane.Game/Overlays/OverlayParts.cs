using Kolvane.Core.Layout;
using Kolvane.Core.Legal;
using Kolvane.Ui.Input;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays;

/// <summary>Widgets the overlays share: wrapped rich text, links that take focus, and a row of action buttons.</summary>
public static class OverlayParts
{
    /// <summary>A wrapped rich-text paragraph in the body colour.</summary>
    public static VantRichTextLabel CreateText(Container parent, string name, DialogLayoutMetrics m)
    {
        var label = new VantRichTextLabel
        {
            Id = name,
            Wrap = true,
            BaseFontSize = m.BodyFontSize,
            TextColor = VantUiStyleProvider.Current.BodyText,
            HorizontalAlignment = HorizontalAlignment.Stretch,
        };
        parent.Widgets.Add(label);
        return label;
    }

    /// <summary>
    /// A link as a control of the dialog: Tab reaches it, Return and a click follow it. It looks like a link
    /// (underlined, in the link colour) and shows the focus ring like any button.
    /// </summary>
    public static Button CreateLink(Container parent, string name, Action onFollow, DialogLayoutMetrics m, VantDialogInputScope scope)
    {
        var text = new VantRichTextLabel
        {
            Id = "Text",
            Wrap = true,
            BaseFontSize = m.BodyFontSize,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var button = new Button
        {
            Id = name,
            Content = text,
            HorizontalAlignment = HorizontalAlignment.Left,
            Padding = new Thickness(VantUgUiDialogScaffold.Round(m.Spacing / 2)),
        };
        button.Click += (_, _) => DialogActionGuard.Run(name, onFollow);
        button.Background = null;
        button.OverBackground = VantUgUiStyles.Brush(VantUiStyleProvider.Current.ButtonBackground.WithAlpha(0.18f));
        button.PressedBackground = VantUgUiStyles.Brush(VantUiStyleProvider.Current.ButtonBackground.WithAlpha(0.3f));
        VantUgUiStyles.SuppressKeyboardSelectionTint(button);
        VantLayoutElement.Ensure(button);
        parent.Widgets.Add(button);
        scope.RegisterFocusable(MyraDialogControl.For(button));
        return button;
    }

    /// <summary>An on/off choice: a box that fills when on and its label, one control (Return or a click turns it).</summary>
    public static OverlayToggle CreateToggle(Container parent, string name, Action<bool> changed, DialogLayoutMetrics m, VantDialogInputScope scope)
    {
        var toggle = new OverlayToggle(name, changed, m);
        parent.Widgets.Add(toggle.Button);
        scope.RegisterFocusable(MyraDialogControl.For(toggle.Button));
        return toggle;
    }

    public static void SetLinkLabel(Button? link, string label, float fontSize)
    {
        if (link?.Content is VantRichTextLabel text)
        {
            text.Markup = "<color=" + LegalMarkup.LinkColor + "><u>" + label + "</u></color>";
            text.BaseFontSize = fontSize;
        }
    }

    public static void SetText(VantRichTextLabel? label, string markup, float fontSize)
    {
        if (label is not null)
        {
            label.Markup = markup;
            label.BaseFontSize = fontSize;
            label.TextColor = VantUiStyleProvider.Current.BodyText;
        }
    }

    /// <summary>The overlay's action buttons, one under the other at full width, as the end-of-game bar stands.</summary>
    public static VerticalStackPanel CreateButtonRow(Container parent, string name, DialogLayoutMetrics m)
    {
        var row = new VerticalStackPanel { Id = name, Spacing = VantUgUiDialogScaffold.Round(m.Spacing), HorizontalAlignment = HorizontalAlignment.Stretch };
        parent.Widgets.Add(row);
        return row;
    }

    public static Button AddRowButton(VerticalStackPanel row, string name, Action onClick, DialogLayoutMetrics m, VantDialogInputScope scope) =>
        VantUgUiDialogScaffold.CreateActionButton(row, name, "", onClick, m, scope);

    public static void LayOutButtons(Widget? row, DialogLayoutMetrics m)
    {
        if (row is VerticalStackPanel stack)
        {
            stack.Spacing = VantUgUiDialogScaffold.Round(m.Spacing);
        }

        VantOverlayWidgets.RefreshOverlayButtonLabels(row, m);
        foreach (var button in row is null ? [] : MyraWidgetTree.SelfAndDescendants(row).OfType<Button>())
        {
            button.Height = VantUgUiDialogScaffold.Round(m.ButtonHeight);
        }
    }
}
