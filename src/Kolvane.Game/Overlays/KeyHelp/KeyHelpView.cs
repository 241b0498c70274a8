/*
 * Shows the keyboard help as one scrolling column of labels. BuildContent creates the widgets with
 * empty texts, and AddRow records the two labels of each row together with its localization key.
 * ApplyLabels later turns those keys into texts in the current language, and LayOutContent sets
 * the font sizes. Both walk the same recorded rows, so neither has to rebuild a widget.
 */
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.KeyHelp;

/// <summary>A panel over everything: title, sections of key and cell rows in a scroll area, and a close button.</summary>
public sealed class KeyHelpView(KeyHelpOverlayController owner) : ScreenView("KeyHelpCanvas", VantCanvasOrder.MenuOverlays)
{
    /// <summary>
    /// Key is the localization key, kept so that ApplyLabels can look the text up again. This is a
    /// list and not a dictionary by key, because "overlay.keys_escape" stands in both BoardRows and
    /// DialogRows and gets a row in each section.
    /// </summary>
    private readonly List<(string Key, Label Keys, Label Action)> rows = new();
    private VerticalStackPanel? content;
    private Label? boardSection;
    private Label? dialogSection;
    private Label? cellSection;

    public Label? Title { get; private set; }

    public Button? CloseButton { get; private set; }

    /// <summary>What the rows show now: keys and action.</summary>
    public IEnumerable<(string Keys, string Action)> ShownRows => rows.Select(r => (r.Keys.Text ?? "", r.Action.Text ?? ""));

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "KeyHelpPanel");
        var (_, column) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "KeyHelpScroll", true, scope);
        content = column;
        Title = VantUgUiDialogScaffold.CreateTitle(column, "Title", "", m);
        // The column stacks its children in the order they are added, so a section's label has to
        // be created before its rows.
        boardSection = VantUgUiDialogScaffold.CreateDimLabel(column, "BoardSection", "", m);
        foreach (var key in KeyHelpOverlayController.BoardRows)
        {
            AddRow(column, key, m);
        }

        cellSection = VantUgUiDialogScaffold.CreateDimLabel(column, "CellSection", "", m);
        foreach (var key in KeyHelpOverlayController.CellRows)
        {
            AddRow(column, key, m);
        }

        dialogSection = VantUgUiDialogScaffold.CreateDimLabel(column, "DialogSection", "", m);
        foreach (var key in KeyHelpOverlayController.DialogRows)
        {
            AddRow(column, key, m);
        }

        // Runs the same Hide that Escape reaches through OnCancel. Being a child of the column,
        // the button scrolls with the rows.
        CloseButton = VantUgUiDialogScaffold.CreateActionButton(column, "CloseButton", "", owner.Hide, m, scope);
    }

    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(content, metrics);
        foreach (var (_, keys, action) in rows)
        {
            // The factor has to match the one in AddRow: a body size of 20 gives 17 in both
            // places.
            keys.Font = UiFonts.Get(metrics.BodyFontSize * 0.85f, UiFontStyle.Bold);
            action.Font = UiFonts.Get(metrics.BodyFontSize * 0.85f);
        }
    }

    public override void ApplyLabels()
    {
        // Without a title BuildContent has not run yet, so there is no label to fill.
        if (Title is null)
        {
            return;
        }

        Title.Text = HexLocalization.Get("overlay.keys_title");
        VantPlainText.Set(boardSection, HexLocalization.Get("overlay.keys_board_section"));
        VantPlainText.Set(cellSection, HexLocalization.Get("overlay.keys_cells_section"));
        VantPlainText.Set(dialogSection, HexLocalization.Get("overlay.keys_dialogs_section"));
        foreach (var (key, keys, action) in rows)
        {
            // Splits at the first colon: "F1: help" becomes "F1" and "help". A text without a
            // colon, or starting with one, leaves the keys empty and goes whole into the action.
            var (k, a) = KeyHelpOverlayController.Row(key);
            VantPlainText.Set(keys, k);
            VantPlainText.Set(action, a);
        }

        VantUgUiDialogScaffold.SetButtonLabel(CloseButton, HexLocalization.Get("overlay.keys_close"));
    }

    // One row: the keys in bold on their own line, what they do below, so long texts wrap in narrow windows.
    private void AddRow(VerticalStackPanel column, string key, DialogLayoutMetrics m)
    {
        var row = new VerticalStackPanel { Id = "KeyRow", Spacing = 0, HorizontalAlignment = HorizontalAlignment.Stretch };
        var keys = new Label { Id = "Keys", Wrap = true, Font = UiFonts.Get(m.BodyFontSize * 0.85f, UiFontStyle.Bold) };
        var action = new Label { Id = "Action", Wrap = true, Font = UiFonts.Get(m.BodyFontSize * 0.85f) };
        VantUgUiStyles.ApplyTitleLabel(keys);
        VantUgUiStyles.ApplyBodyLabel(action);
        row.Widgets.Add(keys);
        row.Widgets.Add(action);
        column.Widgets.Add(row);
        rows.Add((key, keys, action));
    }
}
