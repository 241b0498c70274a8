/*
 * Builds the input controls of a dialog, each from its parent container, a name and the dialog's
 * metrics. The creating methods share a pattern: build the widgets, add them to the parent, and
 * register the interactive part with the input scope if there is one. With a null scope the
 * control is still built, only not registered. Callbacks for integer fields and drop-downs go
 * through DialogActionGuard under the control's name. Two further methods set the heights of
 * drop-downs and lists afterwards, when the number of options or the room changes.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Input;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Scaffold;

/// <summary>The input building blocks: fields, drop-downs, lists and radio rows.</summary>
public static partial class VantUgUiDialogScaffold
{
    /// <summary>A row with a label (rowName + "Label") and a single-line integer input (rowName + "Input").</summary>
    public static (Label Label, VantTextBox Input) CreateIntegerField(
        Container parent, string rowName, DialogLayoutMetrics metrics, Action<string>? onEndEdit, VantDialogInputScope? scope)
    {
        var row = CreateHorizontalRow(parent, rowName + "Row", metrics);
        // Centred in the row, so no row height of its own.
        var label = new Label { Id = rowName + "Label", Text = rowName, Font = UiFonts.Get(metrics.BodyFontSize), VerticalAlignment = VerticalAlignment.Center };
        row.Widgets.Add(label);
        VantUgUiStyles.ApplyBodyLabel(label);
        var input = NewTextBox(rowName + "Input", metrics);
        input.IntegerOnly = true;
        if (onEndEdit is not null)
        {
            // Subscribed only when there is a handler, which gets the raw text; turning it into a
            // number is up to the handler.
            input.EndEdit += text => DialogActionGuard.Run(rowName, onEndEdit, text);
        }

        // The input takes the width the label leaves free in the row.
        StackPanel.SetProportionType(input, ProportionType.Fill);
        row.Widgets.Add(input);
        VantUgUiStyles.ApplyInputField(input, null);
        scope?.RegisterFocusable(MyraDialogControl.For(input));
        return (label, input);
    }

    /// <summary>A single-line text input: "Background" holds "TextArea", which holds the field "Text".</summary>
    public static VantTextBox CreateTextFieldRow(Container parent, string name, DialogLayoutMetrics metrics, VantDialogInputScope? scope)
    {
        var row = new Panel { Id = name, HorizontalAlignment = HorizontalAlignment.Stretch, Height = Round(metrics.InputFieldHeight) };
        VantLayoutElement.Ensure(row);
        var background = new Panel { Id = "Background", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        var area = new Panel { Id = "TextArea", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        var field = NewTextBox("Text", metrics);
        // The row carries the fixed height here. Clearing the field's own height lets the stretch
        // alignment fill the row through both panels.
        field.Height = null;
        field.VerticalAlignment = VerticalAlignment.Stretch;
        area.Widgets.Add(field);
        background.Widgets.Add(area);
        row.Widgets.Add(background);
        parent.Widgets.Add(row);
        // The surrounding panel is passed along as the field's background, whereas the integer
        // field has none and passes null.
        VantUgUiStyles.ApplyInputField(field, background);
        scope?.RegisterFocusable(MyraDialogControl.For(field));
        return field;
    }

    public static VantDropdown CreateDropdown(
        Container parent, string goName, DialogLayoutMetrics metrics, Action<int>? onChanged, out VerticalStackPanel templateRt, VantDialogInputScope? inputScope)
    {
        // The fixed height goes on the box, not on the whole drop-down, which also owns the list
        // template.
        var dropdown = new VantDropdown(goName) { HorizontalAlignment = HorizontalAlignment.Stretch };
        dropdown.Box.Height = Round(metrics.InputFieldHeight);
        dropdown.SetFontSize(metrics.BodyFontSize);
        if (onChanged is not null)
        {
            dropdown.Model.Changed += index => DialogActionGuard.Run(goName, onChanged, index);
        }

        VantUgUiStyles.ApplyDropdown(dropdown);
        VantLayoutElement.Ensure(dropdown);
        parent.Widgets.Add(dropdown);
        // Handed out so that the caller can pass it to ApplyDropdownLayout together with the
        // drop-down.
        templateRt = dropdown.Template;
        // Focus belongs to the box, and submitting it opens the list. Kind and action are set
        // before registration, so the scope receives a complete control.
        var control = MyraDialogControl.For(dropdown.Box);
        control.Kind = DialogControlKind.Dropdown;
        control.SubmitAction = dropdown.Model.Open;
        inputScope?.RegisterFocusable(control);
        return dropdown;
    }

    /// <summary>Sizes the open list for its options (six at most before it scrolls); no height below 6.</summary>
    public static void ApplyDropdownLayout(VantDropdown? dropdown, VerticalStackPanel? templateRt, int optionCount, DialogLayoutMetrics metrics)
    {
        if (dropdown is null)
        {
            return;
        }

        // One row is the scaled item height plus the spacing: 40 and 8 give 48.
        var item = Math.Max(6f, MobileUiFontScale.ScaledDropdownItemHeight(metrics) + metrics.Spacing);
        dropdown.ItemHeight = item;
        // Rows already in the list are resized one by one; ItemHeight alone is a value on the
        // drop-down.
        foreach (var w in MyraWidgetTree.SelfAndDescendants(dropdown.Viewport).Where(w => w.Id == "Item"))
        {
            w.Height = Round(item);
        }

        // The count is held between 1 and 6. With rows of 48, ten options give 288, and no options
        // still leave one row of 48.
        dropdown.Viewport.Height = Round(Math.Max(6f, item * Math.Clamp(optionCount, 1, 6)));
        if (templateRt is not null)
        {
            // Kept equal to the viewport, so that the template encloses exactly the visible part
            // of the list.
            templateRt.Height = dropdown.Viewport.Height;
        }
    }

    /// <summary>A framed scroll list ("Scroll", "Viewport", "Content") of a set height.</summary>
    public static (ScrollViewer Scroll, VerticalStackPanel Content) CreateInsetScrollList(
        Container parent, string name, DialogLayoutMetrics metrics, VantDialogInputScope? scope)
    {
        // The frame has the fixed height, while the viewport inside is aligned to the top and
        // takes its height from the content. That difference is what there is to scroll.
        var frame = new Panel { Id = name, HorizontalAlignment = HorizontalAlignment.Stretch, Height = Round(metrics.TreeViewportHeight) };
        frame.Background = VantUgUiStyles.Brush(Theme.VantUiStyleProvider.Current.FieldBackground);
        frame.Border = VantUgUiStyles.Brush(Theme.VantUiStyleProvider.Current.FieldBorder);
        frame.BorderThickness = new Thickness(2);
        // Rows are half a spacing apart, with a full spacing around them.
        var content = new VerticalStackPanel { Id = "Content", HorizontalAlignment = HorizontalAlignment.Stretch, Spacing = Round(metrics.Spacing / 2), Padding = new Thickness(Round(metrics.Spacing)) };
        var viewport = new Panel { Id = "Viewport", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Top };
        viewport.Widgets.Add(content);
        var scroll = NewScrollViewer("Scroll", viewport);
        frame.Widgets.Add(scroll);
        parent.Widgets.Add(frame);
        // Registered as a scroll area, not as a focusable control; rows added to the content need
        // their own registration.
        scope?.RegisterScrollRect(MyraScrollArea.For(scroll));
        return (scroll, content);
    }

    /// <summary>
    /// Changes the height of the outer frame, so pass the widget that carries the list's name, not
    /// the returned scroll viewer. Heights below 6 become 6, and a null list is ignored.
    /// </summary>
    public static void SetInsetScrollListHeight(Widget? list, float height)
    {
        if (list is not null)
        {
            list.Height = Round(Math.Max(6f, height));
        }
    }

    /// <summary>
    /// Adds one choice to a group the caller owns; rows that exclude each other must be given the
    /// same group.
    /// </summary>
    public static VantRadioRow CreateRadioRow(
        Container parent, string name, string labelText, VantRadioGroup group, DialogLayoutMetrics metrics, VantDialogInputScope? scope)
    {
        var row = new VantRadioRow(name, labelText, group);
        row.SetSize(metrics.RadioButtonSize, metrics.RadioFontSize);
        VantLayoutElement.Ensure(row);
        parent.Widgets.Add(row);
        var control = MyraDialogControl.For(row.Toggle);
        control.Kind = DialogControlKind.Toggle;
        // Submitting goes through the group with this row as the choice, instead of switching the
        // toggle directly, so the group learns of the selection.
        control.SubmitAction = () => group.Select(row);
        scope?.RegisterFocusable(control);
        return row;
    }
}
