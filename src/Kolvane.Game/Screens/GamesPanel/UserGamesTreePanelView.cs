/*
 * Builds the widgets of the saved-games panel and copies the controller's and presenter's state
 * into them, while clicks go back to those two. BuildContent makes the widgets with empty texts,
 * LayOutContent sizes them for the current metrics, and ApplyMode sets labels, visibility and
 * states for the mode. ApplyButtonStates is the lighter update that follows a click or a new
 * selection. The stored metrics are shared by layout, toolbar and question, so both BuildContent
 * and LayOutContent store them before anything else reads them. The list and the yes/no question
 * are separate widget groups, made on first use and reached through forwarding members.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.GamesTree;
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>
/// The panel's widgets, top to bottom: title, folder line, the games list, the save kinds, name and message
/// rows, the toolbar, the message line, Cancel and the primary button; above them the confirmation overlay.
/// All texts that come from the player or the store are set as plain text.
/// </summary>
public sealed class UserGamesTreePanelView(UserGamesTreePanelController owner) : ScreenView(CanvasName, SortingOrderOfPanel)
{
    public const string CanvasName = "UserGamesTreePanelCanvas";

    /// <summary>In front of the menu it is opened from (both are screens).</summary>
    public const int SortingOrderOfPanel = VantCanvasOrder.Screens + 10;
    public const int MessageMaxLength = 255;

    /// <summary>
    /// Filled by BuildContent with one row per save kind. Lookups go through TryGetValue or
    /// GetValueOrDefault, so a call before that finds no row and changes nothing.
    /// </summary>
    private readonly Dictionary<GameSaveKind, VantRadioRow> kindRows = new();
    /// <summary>
    /// Kept from BuildContent so that ShowMainFocus can tell whether the panel's own input scope is
    /// the active one.
    /// </summary>
    internal VantDialogInputScope? mainScope;
    /// <summary>
    /// The metrics of the last build or layout. ShowConfirm, LabelWidth, ArrangeToolbar and Action
    /// read this field instead of taking a parameter, so it has to be set before any of them runs.
    /// </summary>
    internal DialogLayoutMetrics metrics;
    private GamesPanelConfirm? confirm;

    // The yes/no question over the panel is a widget group of its own.
    private GamesPanelConfirm Confirm => confirm ??= new GamesPanelConfirm(owner, () => Root);

    public VantAnchoredPanel? ConfirmOverlay => Confirm.ConfirmOverlay;

    public VerticalStackPanel? ConfirmBox => Confirm.ConfirmBox;

    public Label? ConfirmBody => Confirm.ConfirmBody;

    public Button? ConfirmNoButton => Confirm.ConfirmNoButton;

    public Button? ConfirmYesButton => Confirm.ConfirmYesButton;

    public VantDialogInputScope? ConfirmScope => Confirm.ConfirmScope;

    public bool IsConfirmVisible => Confirm.IsConfirmVisible;

    /// <summary>
    /// The question is laid out with the panel's latest metrics; a later change of size reaches it
    /// through LayOutContent.
    /// </summary>
    public void ShowConfirm(string text) => Confirm.Show(text, metrics);

    /// <summary>
    /// The controller calls this on every mode change and on hiding, also when no question is up.
    /// </summary>
    public void HideConfirm() => Confirm.Hide();

    /// <summary>
    /// The nullable widgets from here on are null until BuildContent has run. The controller may
    /// call in earlier, which is why the methods below test for null before they touch one.
    /// </summary>
    public Panel? PanelRoot { get; private set; }
    public ScrollViewer? Scroll { get; private set; }
    public VerticalStackPanel? Content { get; private set; }
    public Label? Title { get; private set; }
    public Label? FolderLabel { get; private set; }
    public VerticalStackPanel? SaveKindSection { get; private set; }
    public Label? SaveKindHeader { get; private set; }
    /// <summary>
    /// Exists from construction, unlike the rows that join it in BuildContent.
    /// </summary>
    public VantRadioGroup KindGroup { get; } = new();
    public Label? NameLabel { get; private set; }
    public VantTextBox? NameField { get; private set; }
    public Label? MsgLabel { get; private set; }
    public VantTextBox? MsgField { get; private set; }
    public Widget? MsgRow { get; private set; }
    public Button? NewFolderButton { get; private set; }
    public Button? DeleteButton { get; private set; }
    public Button? RenameButton { get; private set; }
    public Button? MoveHereButton { get; private set; }
    public Button? ShareButton { get; private set; }

    /// <summary>
    /// Shown only when the mode has Share and the presenter has a shared file to show, so its
    /// visibility can change while the mode stays the same.
    /// </summary>
    public Button? ShowFileButton { get; private set; }
    public Button? ExportButton { get; private set; }
    public Button? ImportButton { get; private set; }
    public Button? PasteButton { get; private set; }
    public Button? ImportLatestButton { get; private set; }
    public Button? ImportAllButton { get; private set; }
    public Grid? Toolbar { get; private set; }

    /// <summary>Cancel and the primary button, side by side.</summary>
    public Grid? ActionsRow { get; private set; }
    public Label? MessageLabel { get; private set; }
    public Button? CancelButton { get; private set; }
    public Button? PrimaryButton { get; private set; }

    public VantRadioRow? KindRow(GameSaveKind kind) => kindRows.GetValueOrDefault(kind);

    /// <summary>
    /// Gives an empty string, not null, before the field is built. The controller therefore falls
    /// back to its own stored name only while there is no view at all.
    /// </summary>
    public string NameText => NameField?.Text ?? string.Empty;

    public string MessageFieldText => MsgField?.Text ?? string.Empty;

    /// <summary>
    /// The order of creation is the order on screen, since each call adds its widget to the end of
    /// the content stack. Texts start empty and are filled by ApplyLabels and ApplyButtonStates.
    /// </summary>
    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        mainScope = scope;
        // Must come before the first call of Action, which hands this field to the scaffold.
        metrics = m;
        PanelRoot = VantUgUiDialogScaffold.CreatePanelRoot(root, "GamesPanel");
        var (scroll, content) = VantUgUiDialogScaffold.CreateScrollArea(PanelRoot, m, "GamesScroll", useSettingsPadding: true, scope);
        Scroll = scroll;
        Content = content;
        Title = VantUgUiDialogScaffold.CreateTitle(content, "Title", "", m);
        FolderLabel = VantUgUiDialogScaffold.CreateDimLabel(content, "FolderLabel", "", m);
        List.BuildList(content, scope, m);

        SaveKindSection = VantUgUiDialogScaffold.CreateVerticalSection(content, "SaveKind", m, HorizontalAlignment.Stretch);
        SaveKindHeader = VantUgUiDialogScaffold.CreateDimLabel(SaveKindSection, "SaveKindHeader", "", m);
        foreach (var kind in new[] { GameSaveKind.TaskOnly, GameSaveKind.WithSolution, GameSaveKind.WithState })
        {
            var row = VantUgUiDialogScaffold.CreateRadioRow(SaveKindSection, "Kind_" + kind, "", KindGroup, m, scope);
            // The tag carries the kind back to the Changed handler below, which casts it without a
            // check; a row added to the group without a tag would make that cast throw.
            row.Tag = kind;
            kindRows[kind] = row;
        }

        // A choice goes to the controller, which asks the presenter and then calls ShowSaveKind
        // with whatever kind is selected afterwards, so a refused choice jumps back. The handler
        // is added on each run of BuildContent, so a second run on the same view would report
        // every change twice.
        KindGroup.Changed += row => owner.ChooseSaveKind((GameSaveKind)row.Tag!);

        NameLabel = VantUgUiDialogScaffold.CreateLabel(content, "NameLabel", "", m);
        NameField = VantUgUiDialogScaffold.CreateTextFieldRow(content, "NameRow", m, scope);
        // Label and field share a stack of their own so that ApplyMode can hide both through
        // MsgRow, leaving no gap in the content.
        var msgRow = new VerticalStackPanel { Id = "MessageRow", HorizontalAlignment = HorizontalAlignment.Stretch, Spacing = VantUgUiDialogScaffold.Round(m.Spacing) };
        content.Widgets.Add(msgRow);
        MsgRow = msgRow;
        MsgLabel = VantUgUiDialogScaffold.CreateLabel(msgRow, "MessageFieldLabel", "", m);
        MsgField = VantUgUiDialogScaffold.CreateTextFieldRow(msgRow, "MessageFieldRow", m, scope);
        MsgField.MaxLength = MessageMaxLength;

        var toolbar = new Grid { Id = "Toolbar", HorizontalAlignment = HorizontalAlignment.Stretch };
        content.Widgets.Add(toolbar);
        Toolbar = toolbar;
        // The click handlers are bound to this presenter instance. That holds because the
        // controller creates its presenter once and has no setter for it.
        var p = owner.Presenter;
        // The buttons enter the grid without cells; ArrangeToolbar gives each its row and column
        // later. A new button also has to be added to ToolbarButtons, or the next rearrangement
        // drops it from the grid, and to ApplyLabels and ApplyTheme.
        NewFolderButton = Action(toolbar, "B_NewFolder", p.OnNewFolder, scope);
        DeleteButton = Action(toolbar, "B_Delete", p.OnDelete, scope);
        RenameButton = Action(toolbar, "B_Rename", p.OnRename, scope);
        MoveHereButton = Action(toolbar, "B_MoveHere", p.OnMoveHere, scope);
        ShareButton = Action(toolbar, "B_Share", p.OnShare, scope);
        ShowFileButton = Action(toolbar, "B_ShowFile", p.OnShowSharedFile, scope);
        ExportButton = Action(toolbar, "B_Export", p.OnExport, scope);
        ImportButton = Action(toolbar, "B_Import", p.OnImportFile, scope);
        PasteButton = Action(toolbar, "B_Paste", p.OnPasteFromClipboard, scope);
        ImportLatestButton = Action(toolbar, "B_ImportLatest", p.OnImportLatest, scope);
        ImportAllButton = Action(toolbar, "B_ImportAll", p.OnImportAll, scope);

        MessageLabel = VantUgUiDialogScaffold.CreateLabel(content, "MessageLabel", "", m);
        VantUgUiStyles.ApplyWarningLabel(MessageLabel);
        var actions = new Grid { Id = "Actions", HorizontalAlignment = HorizontalAlignment.Stretch };
        // Two equal shares, so Cancel and the primary button are equally wide whatever their
        // labels say. Cancel stays in column 0, the default.
        actions.ColumnsProportions.Add(new Proportion(ProportionType.Part));
        actions.ColumnsProportions.Add(new Proportion(ProportionType.Part));
        content.Widgets.Add(actions);
        ActionsRow = actions;
        CancelButton = Action(actions, "B_Cancel", p.OnCancel, scope);
        PrimaryButton = Action(actions, "B_Primary", p.OnPrimary, scope);
        Grid.SetColumn(PrimaryButton, 1);

        // The question is built on the root, not in the scrolled content, so it does not move when
        // the panel scrolls.
        Confirm.Build(root, m);
        scope.SetFirstFocus(ListControl);
    }

    public void SetNameText(string text)
    {
        // Equal text is not written again, so a field that already shows it is left undisturbed.
        if (NameField is not null && NameField.Text != text)
        {
            NameField.Text = text;
        }
    }

    public void SetMessageFieldText(string text)
    {
        if (MsgField is not null && MsgField.Text != text)
        {
            MsgField.Text = text;
        }
    }

    public void SetMessage(string text)
    {
        if (MessageLabel is not null)
        {
            // The breaks depend on the label's font and the panel's present width. The controller
            // keeps the unbroken text, and LayOutContent sends it here again after a change of
            // size, so old breaks never pile up.
            VantPlainText.Set(MessageLabel, TextWrapping.BreakLongWords(text, MessageLabel.Font, LabelWidth()));
        }
    }

    /// <summary>Scrolls the panel just far enough that the whole message line is in view.</summary>
    public void RevealMessage()
    {
        // While the panel is hidden there is no useful position to scroll to, so the request is
        // dropped, not kept for later.
        if (Scroll is null || MessageLabel is null || !IsShown)
        {
            return;
        }

        // The new text may have added lines: lay out first, or the old height is brought into view.
        VantUiRuntime.Current?.Desktop.UpdateLayout();
        VantScrollLogic.ScrollIntoView(MyraScrollArea.For(Scroll), MyraDialogControl.For(MessageLabel));
    }

    /// <summary>Every opening starts with the title and the list in view, wherever the last one was left.</summary>
    public void ScrollPanelToTop()
    {
        if (Scroll is not null)
        {
            Scroll.ScrollPosition = Microsoft.Xna.Framework.Point.Zero;
        }
    }

    public void EndEditing()
    {
        // Focus is cleared only if one of these two fields has it; focus on another widget stays.
        // The controller calls this on hiding, since a hidden field would otherwise go on
        // receiving keys.
        if (VantUiRuntime.Current?.Desktop is { } desktop && (ReferenceEquals(desktop.FocusedKeyboardWidget, NameField) || ReferenceEquals(desktop.FocusedKeyboardWidget, MsgField)))
        {
            desktop.FocusedKeyboardWidget = null;
        }
    }

    /// <summary>Visibility, texts and states for the presenter's mode (every opening, theme change and language).</summary>
    public void ApplyMode()
    {
        var mode = owner.Mode;
        var c = GamesPanelModeTable.For(mode);
        // Labels come first because the toolbar's column count is measured from them further down.
        // With old texts, a longer language or mode could get too many columns.
        ApplyLabels();
        Show(PrimaryButton, c.PrimaryShown);
        if (CancelButton is not null)
        {
            // Alone in its row (Manage), Cancel takes the whole width.
            Grid.SetColumnSpan(CancelButton, c.PrimaryShown ? 1 : 2);
        }
        if (NameField is not null)
        {
            // The two flags are set as opposites: a name that may not be edited is both disabled
            // and read-only.
            NameField.Enabled = c.NameEditable;
            NameField.Readonly = !c.NameEditable;
        }

        Show(MsgRow, c.MessageRowShown);
        Show(NewFolderButton, c.NewFolderShown);
        Show(DeleteButton, c.DeleteShown);
        Show(RenameButton, c.RenameShown);
        Show(MoveHereButton, c.MoveHereShown);
        Show(ShareButton, c.ShareShown);
        Show(ShowFileButton, c.ShareShown && owner.Presenter.CanShowSharedFile);
        Show(PasteButton, c.PasteShown);
        Show(ExportButton, c.FileButtonsShown);
        Show(ImportButton, c.FileButtonsShown);
        Show(ImportLatestButton, c.FileButtonsShown);
        Show(ImportAllButton, c.FileButtonsShown);
        // Runs after the visibility lines above, because only buttons visible at this moment are
        // placed in the grid.
        ArrangeToolbar(all: false);

        var kinds = owner.Presenter.GetSaveKindUiState();
        Show(SaveKindSection, kinds.Visible);
        SetKindRow(GameSaveKind.TaskOnly, kinds.ShowTask, kinds.CanSelectTask);
        SetKindRow(GameSaveKind.WithSolution, kinds.ShowSolution, kinds.CanSelectSolution);
        SetKindRow(GameSaveKind.WithState, kinds.ShowState, kinds.CanSelectState);
        // The mode may have changed which kind is selected, so the radio is set from the presenter
        // after the rows have their new states.
        ShowSaveKind(owner.Presenter.SelectedSaveKind);
        List.LayOutList(metrics);
        // Comes last, as it reads the Share button's visibility set above.
        ApplyButtonStates();
    }

    /// <summary>Switches on the radio of <paramref name="kind"/> without telling anyone.</summary>
    public void ShowSaveKind(GameSaveKind kind)
    {
        if (kindRows.TryGetValue(kind, out var row))
        {
            // Notifying here would call ChooseSaveKind, which calls this method again.
            KindGroup.Select(row, notify: false);
        }
    }

    /// <summary>
    /// Runs after each button click and each change of selection, through the controller's
    /// RefreshButtonStates. It asks the presenter afresh each time and stores nothing.
    /// </summary>
    public void ApplyButtonStates()
    {
        var p = owner.Presenter;
        VantPlainText.Set(FolderLabel, p.GetFolderLabelText());
        SetEnabled(DeleteButton, p.CanDelete());
        SetEnabled(RenameButton, p.CanRename());
        SetEnabled(MoveHereButton, p.CanMove());
        SetEnabled(PrimaryButton, p.CanPrimary());
        // Offered once a share wrote its file.
        var showFile = ShareButton is { Visible: true } && p.CanShowSharedFile;
        // The toolbar is rearranged only when this button appears or disappears. With four buttons
        // shown in two columns, a fifth needs a third row or a third column.
        if (ShowFileButton is { } b && b.Visible != showFile)
        {
            b.Visible = showFile;
            ArrangeToolbar(all: false);
        }
    }

    public override void ApplyLabels()
    {
        // Title, Cancel and the primary button have texts that depend on the mode, so a change of
        // mode needs this as much as a change of language. New texts can alter how many columns
        // fit; ApplyMode rearranges the toolbar after calling this.
        var mode = owner.Mode;
        VantPlainText.Set(Title, HexLocalization.Get(GamesPanelModeTable.TitleKey(mode)));
        VantPlainText.Set(SaveKindHeader, HexLocalization.Get("panel.save_kind_header"));
        SetRowLabel(GameSaveKind.TaskOnly, "panel.save_kind_task");
        SetRowLabel(GameSaveKind.WithSolution, "panel.save_kind_solution");
        SetRowLabel(GameSaveKind.WithState, "panel.save_kind_state");
        VantPlainText.Set(NameLabel, HexLocalization.Get("panel.name_label"));
        VantPlainText.Set(MsgLabel, HexLocalization.Get("panel.game_message"));
        Label(NewFolderButton, "panel.new_folder");
        Label(DeleteButton, "panel.delete");
        Label(RenameButton, "panel.rename");
        Label(MoveHereButton, "panel.move_here");
        Label(ShareButton, "panel.share");
        Label(ShowFileButton, "panel.show_file");
        Label(ExportButton, "panel.export");
        Label(ImportButton, "panel.import");
        Label(PasteButton, "panel.paste_clipboard");
        Label(ImportLatestButton, "panel.import_shared_latest");
        Label(ImportAllButton, "panel.import_shared_all");
        Label(CancelButton, GamesPanelModeTable.CancelKey(mode));
        Label(PrimaryButton, GamesPanelModeTable.PrimaryKey(mode));
        // The question's two buttons belong to the other widget group but get their texts here,
        // along with the rest.
        Label(ConfirmNoButton, "panel.confirm_no");
        Label(ConfirmYesButton, "panel.confirm_yes");
    }

    /// <summary>The colours of the current theme, also on the widgets that keep their own (rows, question).</summary>
    public override void ApplyTheme()
    {
        base.ApplyTheme();
        VantUgUiStyles.ApplyPanelBackground(PanelRoot);
        VantUgUiStyles.ApplyTitleLabel(Title);
        VantUgUiStyles.ApplyDimLabel(FolderLabel);
        VantUgUiStyles.ApplyDimLabel(SaveKindHeader);
        VantUgUiStyles.ApplyBodyLabel(NameLabel);
        VantUgUiStyles.ApplyBodyLabel(MsgLabel);
        VantUgUiStyles.ApplyWarningLabel(MessageLabel);
        foreach (var row in kindRows.Values)
        {
            row.ApplyPalette(Kolvane.Ui.Theme.VantUiStyleProvider.Current);
        }

        // Hidden buttons are included, so one that appears later already has the current colours.
        foreach (var b in new[] { NewFolderButton, DeleteButton, RenameButton, MoveHereButton, ShareButton, ShowFileButton, ExportButton, ImportButton, PasteButton, ImportLatestButton, ImportAllButton, CancelButton, PrimaryButton, ConfirmNoButton, ConfirmYesButton })
        {
            VantUgUiStyles.ApplyActionButton(b);
        }

        // The second argument is the widget two levels above the field. It depends on how
        // CreateTextFieldRow nests its widgets, so a change there changes what is coloured here.
        VantUgUiStyles.ApplyInputField(NameField, NameField?.Parent?.Parent);
        VantUgUiStyles.ApplyInputField(MsgField, MsgField?.Parent?.Parent);
        List.ApplyListTheme();
        Confirm.ApplyTheme();
    }

    /// <summary>The list has the focus again (after a question, after a click on a row).</summary>
    public void ShowMainFocus()
    {
        // The list must be built, the panel's scope active and no question open. The last test
        // matters after a Yes: the confirmed action may have asked a new question, and the focus
        // must not be pulled away from it.
        if (ListControl is { } list && mainScope is { IsActive: true } && !owner.IsConfirmShown)
        {
            VantDialogInputHub.Selection.Select(list);
        }
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        // Stored first, because ArrangeToolbar and LabelWidth below read the field, not the
        // parameter.
        metrics = m;
        // Every button in the toolbar while the sizes are applied, so one hidden now is sized when it shows.
        ArrangeToolbar(all: true);
        VantUgUiDialogScaffold.ApplyDialogMetrics(Content, m);
        ArrangeToolbar(all: false);
        if (Content is not null)
        {
            // A fixed width: a long name in a field or a row must not widen the panel past the screen.
            Content.Width = VantUgUiDialogScaffold.Round(Math.Max(120f, PanelWidth() - OuterScrollBarWidth));
        }

        foreach (var caption in new[] { SaveKindHeader, NameLabel, MsgLabel })
        {
            // Captions are sized after the general pass over the content, so that the values set
            // here are the ones that stand.
            SizeCaption(caption, m);
        }

        if (ActionsRow is not null)
        {
            ActionsRow.ColumnSpacing = VantUgUiDialogScaffold.Round(m.Spacing);
        }

        if (MessageLabel is not null)
        {
            MessageLabel.MinHeight = VantUgUiDialogScaffold.Round(m.MessageHeight);
        }

        foreach (var row in kindRows.Values)
        {
            // A radio font size of zero or less counts as not given, and a scaled size of 16 is
            // used instead.
            row.SetSize(m.RadioButtonSize, m.RadioFontSize > 0 ? m.RadioFontSize : MobileUiFontScale.ScaledTmpFontSize(16f));
        }

        List.LayOutList(m);
        Confirm.LayOut(m);
        // Last, because the width and font the message is broken for may have changed above.
        SetMessage(owner.MessageText);
    }

    /// <summary>
    /// A caption hugs its text and keeps its gap above it, so it stands on the control it names instead of under
    /// the one above (the scaffold's label row is taller than its text and centres it).
    /// </summary>
    private static void SizeCaption(Label? caption, DialogLayoutMetrics m)
    {
        if (caption is not null)
        {
            caption.MinHeight = 0;
            caption.VerticalAlignment = VerticalAlignment.Bottom;
            // The gap is one and a half times the spacing and only on top: a spacing of 8 gives 12
            // above the text and 0 below.
            caption.Padding = new Myra.Graphics2D.Thickness(0, VantUgUiDialogScaffold.Round(m.Spacing * 1.5f), 0, 0);
        }
    }

    /// <summary>
    /// In canvas units. Taken off both the content's width and the width for labels, so text does
    /// not run under the scroll bar.
    /// </summary>
    private const float OuterScrollBarWidth = 24f;

    /// <summary>
    /// The width left for text and for the toolbar: a panel 600 wide with padding 20 gives 600 - 40
    /// - 24 = 536. The floor of 80 keeps the result positive on a tiny window; BreakLongWords does
    /// not break at all for a width of zero or less.
    /// </summary>
    private float LabelWidth() => Math.Max(80f, PanelWidth() - 2 * metrics.PanelPaddingHorizontal - OuterScrollBarWidth);

    /// <summary>The panel's width in canvas units: the virtual screen's share of the canvas.</summary>
    private static float PanelWidth()
    {
        var screen = Kolvane.Core.Layout.VirtualScreen.ComputeCurrent(Ratio);
        // Window pixels divided by the canvas scale, with a tiny lower bound against division by
        // zero. A window of 1280 at scale 2 is 640 units; a virtual screen from 0.25 to 0.75 of it
        // makes the panel 320 wide.
        var canvasWidth = Kolvane.Ui.Hosting.VantUiRuntimeScreen.WindowWidth / Math.Max(0.0001f, Kolvane.Ui.Hosting.VantUiRuntimeScreen.CanvasScale);
        return canvasWidth * (screen.NormalizedRight - screen.NormalizedLeft);
    }

    /// <summary>
    /// This array, not the order of creation, decides the order in the grid, row by row from the
    /// left. OfType drops buttons not built yet, so before BuildContent the sequence is empty.
    /// </summary>
    private IEnumerable<Button> ToolbarButtons => new[] { NewFolderButton, DeleteButton, RenameButton, MoveHereButton, ShareButton, ShowFileButton, ExportButton, ImportButton, PasteButton, ImportLatestButton, ImportAllButton }.OfType<Button>();

    // The toolbar holds only its shown buttons, in their order, as many to a row as their labels allow.
    private void ArrangeToolbar(bool all) =>
        ToolbarLayout.Arrange(Toolbar, ToolbarButtons.Where(b => all || b.Visible).ToList(), VantUgUiDialogScaffold.Round(metrics.Spacing), LabelWidth());

    private Button Action(Container parent, string name, Action onClick, VantDialogInputScope scope) =>
        VantUgUiDialogScaffold.CreateActionButton(parent, name, "", () =>
        {
            // The action runs first and the states are refreshed after it, because it may change
            // what can be deleted, moved or loaded next. If it throws, the refresh is skipped.
            onClick();
            owner.RefreshButtonStates();
        }, metrics, scope);

    private void SetKindRow(GameSaveKind kind, bool shown, bool canSelect)
    {
        if (kindRows.TryGetValue(kind, out var row))
        {
            // Shown and selectable are separate: a kind can stay visible but disabled.
            row.Visible = shown;
            // A row that cannot be chosen takes neither clicks nor Return (its control is then not usable).
            row.Enabled = canSelect;
            row.Toggle.Enabled = canSelect;
        }
    }

    private void SetRowLabel(GameSaveKind kind, string key)
    {
        if (kindRows.TryGetValue(kind, out var row))
        {
            VantPlainText.Set(row.Label, HexLocalization.Get(key));
        }
    }

    /// <summary>
    /// Button texts are escaped here, while the labels go through VantPlainText.Set, so that a
    /// translation counts as plain text in both.
    /// </summary>
    private static void Label(Button? button, string key) =>
        VantUgUiDialogScaffold.SetButtonLabel(button, VantPlainText.Escape(HexLocalization.Get(key)));

    /// <summary>
    /// Changes visibility only. For a toolbar button, ArrangeToolbar must follow, or the grid keeps
    /// a cell for the hidden button.
    /// </summary>
    private static void Show(Widget? widget, bool shown)
    {
        if (widget is not null)
        {
            widget.Visible = shown;
        }
    }

    private static void SetEnabled(Widget? widget, bool enabled)
    {
        if (widget is not null)
        {
            widget.Enabled = enabled;
        }
    }

    // The games list is a widget group of its own; the names the controller and the tests use stay here.
    private GamesTreeListView? list;

    /// <summary>
    /// Any forwarding member below makes the group on first use, even before BuildContent, where
    /// BuildList then creates its widgets.
    /// </summary>
    private GamesTreeListView List => list ??= new GamesTreeListView(owner, this);

    public Panel? ListFrame => List.ListFrame;

    public ScrollViewer? ListScroll => List.ListScroll;

    public Panel? RowsHost => List.RowsHost;

    public MyraDialogControl? ListControl => List.ListControl;

    public IReadOnlyDictionary<int, Button> DrawnRows => List.DrawnRows;

    public IReadOnlyDictionary<int, Button> DrawnExpandButtons => List.DrawnExpandButtons;

    /// <summary>
    /// The controller calls this after each change to the list model; changing the model alone does
    /// not update the rows on screen.
    /// </summary>
    public void RedrawRows() => List.RedrawRows();

    /// <summary>
    /// Called from the controller's Update, so it should stay cheap when nothing has scrolled.
    /// </summary>
    public void SyncScroll() => List.SyncScroll();

    public const float ExpandGap = GamesTreeListView.ExpandGap;

    public static float ExpandColumnWidth(float rowHeight) => GamesTreeListView.ExpandColumnWidth(rowHeight);
}
