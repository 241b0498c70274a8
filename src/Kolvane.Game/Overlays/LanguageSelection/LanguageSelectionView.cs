/*
 * Shows one button per language and reports the chosen code to the overlay, which saves and
 * applies it. BuildContent creates the buttons from LanguageOptions.All, and the overlay calls
 * FocusLanguage at each showing to put the focus on the current language. ApplyLabels sets only
 * the title and the hint, since the buttons keep the names they were built with.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays.LanguageSelection;

/// <summary>The language list: a title, a hint and one button per language in their display order.</summary>
public sealed class LanguageSelectionView(LanguageSelectionOverlay owner) : ScreenView("LanguageSelectionCanvas", PromptOverlay.PromptSortingOrder)
{
    /// <summary>
    /// In the order of LanguageOptions.All. FocusLanguage takes a position in this list, so the two
    /// orders have to stay the same.
    /// </summary>
    private readonly List<Button> buttons = new();
    private VerticalStackPanel? column;
    private VantDialogInputScope? scope;

    public Label? Title { get; private set; }

    public VantRichTextLabel? Hint { get; private set; }

    public IReadOnlyList<Button> LanguageButtons => buttons;

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        this.scope = scope;
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "LanguageSelectionPanel");
        var (_, content) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "LanguageScroll", true, scope);
        column = content;
        Title = VantUgUiDialogScaffold.CreateTitle(content, "Title", "", m);
        Hint = OverlayParts.CreateText(content, "Hint", m);
        foreach (var (code, label) in LanguageOptions.All)
        {
            // The label comes from the language list and not from the localization, so each
            // language can be found by its own name whatever the interface shows. Each handler
            // keeps the code of its own pass through the loop.
            var button = VantUgUiDialogScaffold.CreateActionButton(content, "B_Language_" + code, label, () => owner.Choose(code), m, scope);
            buttons.Add(button);
        }
    }

    /// <summary>The focus starts on the button of the current language.</summary>
    public void FocusLanguage(int index)
    {
        // An index outside the list, such as -1 for a language that was not found, leaves the
        // focus as it is, as does a call before the content is built.
        if (scope is not null && index >= 0 && index < buttons.Count)
        {
            // Unlike the views that lend the first focus to a link and take it back, this one
            // leaves it on the language button until the next call.
            scope.SetFirstFocus(MyraDialogControl.For(buttons[index]));
            scope.FocusFirst();
        }
    }

    protected override void LayOutContent(DialogLayoutMetrics m)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(column, m);
        // The heights were set from the metrics at building time, so each new layout has to set
        // them again.
        foreach (var button in buttons)
        {
            button.Height = VantUgUiDialogScaffold.Round(m.ButtonHeight);
        }

        VantOverlayWidgets.RefreshOverlayButtonLabels(column, m);
    }

    public override void ApplyLabels()
    {
        VantPlainText.Set(Title, HexLocalization.Get("language_select.title"));
        OverlayParts.SetText(Hint, HexLocalization.Get("language_select.hint"), Metrics.BodyFontSize);
    }
}
