/*
 * Builds a screen of sample toolkit controls and records what they report. Build runs the private
 * constructor, which makes the widgets top to bottom in one scrolling column, sizes them through
 * Relayout and only then activates the input scope. After that the host calls Update once per
 * frame, after the runtime's own Update; it lays out again when the screen size differs from the
 * remembered one and splits the button row in two. The controls' callbacks end in Report, which
 * feeds the event list, the message line and the log.
 */
using Kolvane.Core;
using Kolvane.Core.Layout;
using Kolvane.Platform;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Gallery;

/// <summary>
/// Every building block of the toolkit on one screen in the classic palette, for a person and a screenshot to look
/// at: title, labels, action buttons (one disabled), text and integer fields, a drop-down, radio rows, an inset
/// scroll list, a scrollable rich-text body with a link, and the focus ring. The keyboard drives all of it.
/// </summary>
public sealed class UiGallery
{
    public const string CanvasName = "Gallery";
    /// <summary>
    /// Height of the inset list as a percentage, turned into layout units by the metrics on each
    /// Relayout, so it follows the window size.
    /// </summary>
    private const float ListHeightPercent = 11f;
    private readonly VantUiRuntime ui;
    /// <summary>
    /// Screen size at the last Relayout. The constructor's own Relayout replaces the impossible -1
    /// pair before Update first compares it.
    /// </summary>
    private (int W, int H) laidOutFor = (-1, -1);

    private UiGallery(VantUiRuntime ui)
    {
        this.ui = ui;
        // The runtime has LayoutEnvironment read the body font size from the current style, so the
        // style is set before metrics are computed or widgets made.
        VantUiStyleProvider.ApplyStyleCode(VantUiStyleProvider.DefaultStyleCode);
        var metrics = Metrics();
        // Screens is 100, so the gallery draws above the end-of-game canvas (50) and below the
        // startup one (200).
        Canvas = VantUgUiDialogScaffold.EnsureOverlayCanvas(ui, CanvasName, VantCanvasOrder.Screens);
        Root = VantUgUiDialogScaffold.CreatePanelRoot(Canvas, "GalleryPanel");
        Scope = MyraPanelRoot.ScopeOf(Root);
        // Cancelling only reports; the gallery stays open.
        Scope.SetCancelAction(() => Report("Escape: cancel"));
        var (scroll, content) = VantUgUiDialogScaffold.CreateScrollArea(Root, metrics, "GalleryScroll", true, Scope);
        Scroll = scroll;
        Content = content;

        VantUgUiDialogScaffold.CreateTitle(content, "Title", "Kolvane UI gallery", metrics);
        VantUgUiDialogScaffold.CreateLabel(content, "BodyLabel", "Body label: text in the panel's body colour.", metrics);
        VantUgUiDialogScaffold.CreateDimLabel(content, "DimLabel", "Dim label: a hint or a secondary line.", metrics);
        var warning = VantUgUiDialogScaffold.CreateLabel(content, "WarningLabel", "Warning label: something needs attention.", metrics);
        VantUgUiStyles.ApplyWarningLabel(warning);

        // Two buttons side by side, each half the width.
        var buttons = new HorizontalStackPanel { Id = "Buttons", Spacing = VantUgUiDialogScaffold.Round(metrics.Spacing * 2) };
        content.Widgets.Add(buttons);
        ActionButton = VantUgUiDialogScaffold.CreateActionButton(buttons, "ActionButton", "Action", () => Report("Action pressed"), metrics, Scope);
        // The callback reports as well, so a press that got through while the button is disabled
        // would show up in Events.
        DisabledButton = VantUgUiDialogScaffold.CreateActionButton(buttons, "DisabledButton", "Disabled", () => Report("Disabled pressed"), metrics, Scope);
        DisabledButton.Enabled = false;

        TextField = VantUgUiDialogScaffold.CreateTextFieldRow(content, "NameField", metrics, Scope);
        TextField.HintText = "Text field";
        TextField.EndEdit += text => Report($"Text: {text}");
        (_, IntegerField) = VantUgUiDialogScaffold.CreateIntegerField(content, "Level", metrics, text => Report($"Level: {text}"), Scope);
        IntegerField.Text = "5";

        // The lambda reads the Dropdown property when a choice is made, long after the assignment,
        // hence the null-forgiving mark. Index 1 reports "Chose Deutsch".
        Dropdown = VantUgUiDialogScaffold.CreateDropdown(content, "LanguageDropdown", metrics, i => Report($"Chose {Dropdown!.Model.Options[i]}"), out var template, Scope);
        Dropdown.SetOptions(["English", "Deutsch", "Italiano", "Русский", "Français", "Español"]);
        // Comes after SetOptions because the layout is given the number of options, six here.
        VantUgUiDialogScaffold.ApplyDropdownLayout(Dropdown, template, Dropdown.Model.Options.Count, metrics);

        var radios = VantUgUiDialogScaffold.CreateHorizontalRow(content, "SaveKindRow", metrics);
        Radios = new VantRadioGroup();
        var first = VantUgUiDialogScaffold.CreateRadioRow(radios, "TaskOnly", "Task", Radios, metrics, Scope);
        VantUgUiDialogScaffold.CreateRadioRow(radios, "WithSolution", "Solution", Radios, metrics, Scope);
        VantUgUiDialogScaffold.CreateRadioRow(radios, "WithState", "State", Radios, metrics, Scope);
        // Chosen without notifying and before Changed has a handler, so the starting choice is not
        // reported. Report needs Message, which is still null at this point.
        Radios.Select(first, notify: false);
        Radios.Changed += row => Report($"Radio: {row.Label.Text}");

        var (listScroll, listContent) = VantUgUiDialogScaffold.CreateInsetScrollList(content, "GalleryList", metrics, Scope);
        List = listScroll;
        for (var i = 1; i <= 12; i++)
        {
            VantUgUiDialogScaffold.CreateLabel(listContent, $"ListRow{i}", $"Inset list row {i}", metrics);
        }

        Body = VantOverlayWidgets.CreateScrollableBody(content, metrics, Scope);
        Body.Markup = BodyMarkup;
        Body.LinkClicked += url => Report($"Link: {url}");

        Message = VantUgUiDialogScaffold.CreateDimLabel(content, "Message", "Tab moves the focus; Return presses.", metrics);
        Scope.SetFirstFocus(MyraDialogControl.For(ActionButton));
        // Relayout reaches into Content, List and Body, so it has to wait until all of them are
        // assigned.
        Relayout();
        Scope.Activate();
    }

    /// <summary>
    /// The only forced line break is the line feed after the link; the other pieces join with a
    /// trailing space and wrap by width.
    /// </summary>
    public const string BodyMarkup =
        "<b>Rich text</b> with <i>italic</i>, <u>underline</u>, <size=130%>bigger</size>, " +
        "<color=#FFB84D>colour</color> and a <link=\"https://example.org/kolvane\">link</link>.\n" +
        "Line feeds break the text and long lines wrap at the width of the body, which scrolls " +
        "when the text is taller than its viewport. Привет, мир! Grüße, ¡hola!";

    public VantOverlayCanvas Canvas { get; }

    public Panel Root { get; }

    public VantDialogInputScope Scope { get; }

    public ScrollViewer Scroll { get; }

    public VerticalStackPanel Content { get; }

    public Button ActionButton { get; }

    public Button DisabledButton { get; }

    public VantTextBox TextField { get; }

    public VantTextBox IntegerField { get; }

    public VantDropdown Dropdown { get; }

    public VantRadioGroup Radios { get; }

    public ScrollViewer List { get; }

    public VantRichTextLabel Body { get; }

    public Label Message { get; }

    /// <summary>What the controls reported, oldest first (button presses, choices, link taps, edits).</summary>
    public List<string> Events { get; } = new();

    /// <summary>Builds the gallery on the runtime's desktop and activates its input scope.</summary>
    public static UiGallery Build(VantUiRuntime ui) => new(ui);

    /// <summary>The per-frame step after <see cref="VantUiRuntime.Update"/>: lays out again when the window size changed.</summary>
    public void Update()
    {
        var size = (GameContext.Current.Ports.Screen.Width, GameContext.Current.Ports.Screen.Height);
        if (size != laidOutFor)
        {
            Relayout();
            // Let the column find its width without the old button widths holding it open.
            ActionButton.Width = null;
            DisabledButton.Width = null;
            // Runs the layout now, so the width read below belongs to the new size and not to the
            // previous one.
            ui.Desktop.UpdateLayout();
        }

        // The buttons share the row; its width is known only after a layout pass.
        var half = (Content.ActualBounds.Width - ((HorizontalStackPanel)ActionButton.Parent).Spacing) / 2;
        // Before a layout pass the content width is 0 and half is not positive, so the buttons are
        // left alone. With a width of 1000 and a spacing of 20 each button gets 490. Comparing
        // first avoids setting the same width every frame; one button is enough to check, as both
        // always change together.
        if (half > 0 && ActionButton.Width != half)
        {
            ActionButton.Width = half;
            DisabledButton.Width = half;
        }
    }

    private static DialogLayoutMetrics Metrics() => DialogLayoutMetrics.Compute(LayoutEnvironment.StandardMinimalYXRatioPercent());

    /// <summary>
    /// Fits the existing widgets to the current screen size without making new ones, so references
    /// and event handlers stay valid. Button widths are left to Update, since they depend on a
    /// finished layout pass.
    /// </summary>
    private void Relayout()
    {
        laidOutFor = (GameContext.Current.Ports.Screen.Width, GameContext.Current.Ports.Screen.Height);
        var metrics = Metrics();
        VirtualScreenUiLayout.ApplyHorizontalBounds(Root, 0f, 1f, metrics.MinimalYXRatioPercent);
        VantUgUiDialogScaffold.ApplyDialogMetrics(Content, metrics);
        // The height goes to the list's parent, not to the scroll viewer itself.
        VantUgUiDialogScaffold.SetInsetScrollListHeight(List.Parent, metrics.HeightLayoutUnits(ListHeightPercent));
        Body.BaseFontSize = metrics.BodyFontSize;
        // No property holds this label, so it is found by name; the name goes with the "Level"
        // passed to CreateIntegerField, and the two must change together.
        VantWidgetFonts.SetSize(MyraWidgetTree.FindByName(Root, "LevelLabel"), metrics.BodyFontSize);
        VantOverlayWidgets.SetScrollableBodyHeight(Body, metrics.HeightLayoutUnits(VantUiTheme.DialogScrollBodyHeightPercent));
        // Keeps the scroll position, so resizing the window does not throw the reader back to the
        // top.
        VantOverlayWidgets.RefreshScrollableBody(Body, resetToTop: false);
    }

    /// <summary>
    /// Events keeps the whole history while Message shows only the latest entry. Must not run
    /// before the constructor has assigned Message.
    /// </summary>
    private void Report(string text)
    {
        Events.Add(text);
        Message.Text = text;
        GameLog.Info($"UiGallery: {text}");
    }
}
