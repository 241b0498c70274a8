/*
 * Builds the widgets of a dialog, with each public Create method adding its result to the given
 * parent before returning it. The private New helpers hold the settings that several controls
 * share; the public methods add colours from VantUgUiStyles and, for buttons and scroll areas,
 * registration with the input scope. Float metrics become whole pixels through Round. The Ids and
 * VantLayoutElement marks set here are what the metrics pass later uses to find and resize the
 * same widgets, so the two must change together.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Scaffold;

/// <summary>
/// The building blocks every screen is made of. Each creates a named child of the given parent, sized by the
/// dialog metrics, coloured by the current palette, and registers what can take focus with the panel's scope.
/// </summary>
public static partial class VantUgUiDialogScaffold
{
    public static VantOverlayCanvas EnsureOverlayCanvas(VantUiRuntime host, string name, int sortingOrder) =>
        host.EnsureOverlayCanvas(name, sortingOrder);

    /// <summary>A full-screen panel with the panel background.</summary>
    public static Panel CreatePanelRoot(Container canvas, string name)
    {
        // Stretching both ways makes the panel follow the size of its canvas. For VantThemeRecolor
        // to repaint it later, the name has to end in Panel.
        var panel = new Panel { Id = name, HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        VantUgUiStyles.ApplyPanelBackground(panel);
        canvas.Widgets.Add(panel);
        return panel;
    }

    /// <summary>A vertical scroll area with a "Viewport" and a "Content" column that grows with its children.</summary>
    public static (ScrollViewer Scroll, VerticalStackPanel Content) CreateScrollArea(
        Container parent, DialogLayoutMetrics metrics, string name, bool useSettingsPadding, VantDialogInputScope? scope)
    {
        var content = new VerticalStackPanel { Id = "Content", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Top };
        if (useSettingsPadding)
        {
            // ApplyDialogMetrics later refreshes the padding only where there is some already, so
            // this choice lasts through a resize.
            content.Padding = PanelPadding(metrics);
        }

        content.Spacing = Round(metrics.Spacing);
        // The nesting is scroll, Viewport, Content. Both inner widgets are aligned to the top and
        // have no set height, so their height comes from the children; callers add their widgets
        // to the returned Content.
        var viewport = new Panel { Id = "Viewport", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Top };
        viewport.Widgets.Add(content);
        var scroll = NewScrollViewer(name, viewport);
        parent.Widgets.Add(scroll);
        // Without a scope the argument is not evaluated either, so no MyraScrollArea is requested.
        scope?.RegisterScrollRect(MyraScrollArea.For(scroll));
        return (scroll, content);
    }

    /// <summary>
    /// Pass Header, Title or MenuTitle as the name. The metrics pass and the recolouring recognise
    /// a title by its Id, and under another name they would treat this label as body text.
    /// </summary>
    public static Label CreateTitle(Container parent, string name, string text, DialogLayoutMetrics metrics)
    {
        var label = NewLabel(parent, name, text, metrics.TitleFontSize, metrics.TitleRowHeight, UiFontStyle.Bold);
        label.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        // The label has to fill the width of its parent, or centring the text inside it would have
        // no visible effect.
        label.HorizontalAlignment = HorizontalAlignment.Stretch;
        VantUgUiStyles.ApplyTitleLabel(label);
        return label;
    }

    public static Label CreateLabel(Container parent, string name, string text, DialogLayoutMetrics metrics)
    {
        var label = NewLabel(parent, name, text, metrics.BodyFontSize, metrics.LabelRowHeight, UiFontStyle.Regular);
        VantUgUiStyles.ApplyBodyLabel(label);
        return label;
    }

    public static Label CreateDimLabel(Container parent, string name, string text, DialogLayoutMetrics metrics)
    {
        var label = CreateLabel(parent, name, text, metrics);
        // CreateLabel has already set the body colour, so the dim colour must come after it to
        // win.
        VantUgUiStyles.ApplyDimLabel(label);
        return label;
    }

    /// <summary>
    /// Takes both font size and minimum height from the radio metrics, so the text lines up with a
    /// radio button beside it.
    /// </summary>
    public static Label CreateRadioSizedLabel(Container parent, string name, string text, DialogLayoutMetrics metrics)
    {
        var label = NewLabel(parent, name, text, metrics.RadioFontSize, metrics.RadioButtonSize, UiFontStyle.Regular);
        VantUgUiStyles.ApplyBodyLabel(label);
        return label;
    }

    public static Button CreateActionButton(
        Container parent, string name, string label, Action? onClick, DialogLayoutMetrics metrics, VantDialogInputScope? scope)
    {
        var text = new Label
        {
            Id = "Text",
            Text = label,
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Font = UiFonts.Get(metrics.ButtonFontSize),
        };
        // The label has to be the button's content before ApplyActionButton runs, because that
        // method looks for it inside the button to colour it.
        var button = new Button { Id = name, Content = text, HorizontalAlignment = HorizontalAlignment.Stretch, Height = Round(metrics.ButtonHeight) };
        if (onClick is not null)
        {
            // The button's name goes along with the action to DialogActionGuard. With a null
            // onClick no handler is attached, and the caller can add its own.
            button.Click += (_, _) => DialogActionGuard.Run(name, onClick);
        }

        VantUgUiStyles.ApplyActionButton(button);
        VantLayoutElement.Ensure(button);
        parent.Widgets.Add(button);
        // Registration follows the styling because a new MyraDialogControl copies the button's
        // background and border as its focused look. It also makes the button accept keyboard
        // focus, so with a null scope neither happens here.
        scope?.RegisterFocusable(MyraDialogControl.For(button));
        return button;
    }

    /// <summary>
    /// Changes only the text of the first label found in the button. A null button, or one without
    /// a label, is left alone.
    /// </summary>
    public static void SetButtonLabel(Button? button, string text)
    {
        if (button is not null && VantUgUiStyles.FirstLabel(button) is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The section has no height of its own and grows with its children. The metrics pass finds it
    /// by type, so it needs no VantLayoutElement.
    /// </summary>
    public static VerticalStackPanel CreateVerticalSection(Container parent, string name, DialogLayoutMetrics metrics, HorizontalAlignment alignment)
    {
        var section = new VerticalStackPanel { Id = name, Spacing = Round(metrics.Spacing), HorizontalAlignment = alignment };
        parent.Widgets.Add(section);
        return section;
    }

    public static HorizontalStackPanel CreateHorizontalRow(Container parent, string name, DialogLayoutMetrics metrics)
    {
        var row = new HorizontalStackPanel { Id = name, Spacing = Round(metrics.Spacing), HorizontalAlignment = HorizontalAlignment.Stretch, Height = Round(metrics.InputFieldHeight) };
        // The metrics pass skips horizontal stacks without this element. The name must also end in
        // Row for the height to follow a resize.
        VantLayoutElement.Ensure(row);
        parent.Widgets.Add(row);
        return row;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The metrics pass uses the same
    /// method, so equal metrics give equal pixels at creation and on resize.
    /// </summary>
    public static int Round(float value) => (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The order is left, top, right, bottom. Left and right share one metric, while top and bottom
    /// each have their own.
    /// </summary>
    internal static Thickness PanelPadding(DialogLayoutMetrics m) =>
        new(Round(m.PanelPaddingHorizontal), Round(m.PanelPaddingTop), Round(m.PanelPaddingHorizontal), Round(m.PanelPaddingBottom));

    private static ScrollViewer NewScrollViewer(string name, Widget content) => new()
    {
        Id = name,
        Content = content,
        ShowHorizontalScrollBar = false,
        HorizontalAlignment = HorizontalAlignment.Stretch,
        VerticalAlignment = VerticalAlignment.Stretch,
    };

    private static Label NewLabel(Container parent, string name, string text, float fontSize, float rowHeight, UiFontStyle style)
    {
        var label = new Label { Id = name, Text = text, Font = UiFonts.Get(fontSize, style), Wrap = true, MinHeight = Round(rowHeight), VerticalAlignment = VerticalAlignment.Center };
        // Marks the label as flexible, so a resize changes its minimum height only and wrapped
        // text keeps room for further lines.
        VantLayoutElement.Ensure(label).FlexibleHeight = true;
        parent.Widgets.Add(label);
        return label;
    }

    /// <summary>
    /// The explicit Height matters later: the metrics pass resizes a box that has one directly, and
    /// otherwise looks for a row three levels up. The caller adds the box to a parent.
    /// </summary>
    private static VantTextBox NewTextBox(string name, DialogLayoutMetrics metrics) => new()
    {
        Id = name,
        Font = UiFonts.Get(metrics.BodyFontSize),
        Height = Round(metrics.InputFieldHeight),
        Padding = new Thickness(Round(metrics.Spacing), 0),
        HorizontalAlignment = HorizontalAlignment.Stretch,
    };
}
