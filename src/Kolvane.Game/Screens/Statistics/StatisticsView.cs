/*
 * Creates the statistics widgets once with empty texts, then refills them from the controller,
 * which holds the selected category. ApplyLabels sets the texts of the current language and ends
 * in ShowNumbers, which rewrites the rows and the chart. A choice in the drop-down goes to the
 * controller, which calls ShowNumbers back; Select moves the drop-down without that notice, so its
 * callers refresh the numbers themselves.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.Statistics;

/// <summary>
/// The statistics panel: a scroll area "StatisticsScroll" with the title, the category drop-down, one line per
/// number, the chart's title, the chart (or its empty text) and the way back.
/// </summary>
public sealed class StatisticsView(StatisticsControllerScript owner) : ScreenView("StatisticsCanvas", VantCanvasOrder.Screens)
{
    private const float ChartHeightShare = 0.22f;
    private VerticalStackPanel? content;
    /// <summary>
    /// Handed out by CreateDropdown and needed again whenever the drop-down is laid out, after a
    /// resize or new options.
    /// </summary>
    private VerticalStackPanel? template;

    public Label? Title { get; private set; }

    public VantDropdown? CategoryDropdown { get; private set; }

    public List<Label> Rows { get; } = new();

    public Label? ChartTitle { get; private set; }

    public SolveTimeChartWidget? Chart { get; private set; }

    public Label? ChartEmpty { get; private set; }

    public Button? BackButton { get; private set; }

    protected override (float Bottom, float Top) Band => (0f, UpperMenu.UpperMenuView.BandBottom);

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "StatisticsPanel");
        var (_, column) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "StatisticsScroll", true, scope);
        content = column;
        Title = VantUgUiDialogScaffold.CreateTitle(column, "Title", "", m);
        CategoryDropdown = VantUgUiDialogScaffold.CreateDropdown(column, "CategoryDropdown", m, owner.OnCategoryChosen, out var t, scope);
        template = t;
        // One label per column title, in the order StatisticsRows.For returns its pairs, so
        // ShowNumbers can match them by index.
        foreach (var _ in Kolvane.Core.Stats.StatsTexts.ColumnTitleKeys)
        {
            var row = VantUgUiDialogScaffold.CreateLabel(column, "Row" + Rows.Count, "", m);
            row.Wrap = true;
            Rows.Add(row);
        }

        ChartTitle = VantUgUiDialogScaffold.CreateTitle(column, "ChartTitle", "", m);
        Chart = new SolveTimeChartWidget { Id = "SolveTimeChart", HorizontalAlignment = HorizontalAlignment.Stretch };
        column.Widgets.Add(Chart);
        ChartEmpty = VantUgUiDialogScaffold.CreateDimLabel(column, "ChartEmpty", "", m);
        ChartEmpty.Wrap = true;
        BackButton = VantUgUiDialogScaffold.CreateActionButton(column, "BackButton", "", owner.BackToGame, m, scope);
        scope.SetFirstFocus(MyraDialogControl.For(CategoryDropdown.Box));
    }

    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(content, metrics);
        if (Chart is not null)
        {
            // Window height divided by the scale gives canvas units; the lower limit prevents
            // division by zero. A height of 1080 at scale 2 gives 540, so the chart takes 118.8
            // before rounding; below about 182 units the minimum of 40 applies.
            var canvasHeight = VantUiRuntimeScreen.WindowHeight / MathF.Max(VantUiRuntimeScreen.CanvasScale, 0.0001f);
            Chart.Height = VantUgUiDialogScaffold.Round(MathF.Max(40f, canvasHeight * ChartHeightShare));
        }

        if (CategoryDropdown is not null)
        {
            VantUgUiDialogScaffold.ApplyDropdownLayout(CategoryDropdown, template, CategoryDropdown.Model.Options.Count, metrics);
        }
    }

    public override void ApplyLabels()
    {
        if (Title is null || CategoryDropdown is null)
        {
            return;
        }

        Title.Text = owner.TitleText;
        // The index comes from the controller, not from the old drop-down state, so the category
        // survives a change of language.
        CategoryDropdown.SetOptions(owner.CategoryNames(), owner.SelectedIndex);
        // Runs after SetOptions because the layout depends on the new option count.
        VantUgUiDialogScaffold.ApplyDropdownLayout(CategoryDropdown, template, CategoryDropdown.Model.Options.Count, Metrics);
        VantUgUiDialogScaffold.SetButtonLabel(BackButton, owner.BackText);
        ShowNumbers();
    }

    /// <summary>The selected category's numbers and chart.</summary>
    public void ShowNumbers()
    {
        var rows = owner.CurrentRows();
        for (var i = 0; i < Rows.Count && i < rows.Count; i++)
        {
            Rows[i].Text = rows[i].Title + ": " + rows[i].Value;
        }

        if (ChartTitle is not null)
        {
            ChartTitle.Text = owner.ChartTitleText;
        }

        var times = owner.CurrentTimes();
        if (Chart is not null && ChartEmpty is not null)
        {
            Chart.Seconds = times;
            // Chart and empty text swap on the count alone: a list holding only zeros still shows
            // the chart, with sliver bars.
            Chart.Visible = times.Count > 0;
            ChartEmpty.Visible = times.Count == 0;
            ChartEmpty.Text = owner.ChartEmptyText;
        }

        VantUiRuntime.Current?.RequestRedraw();
    }

    public void Select(int index) => CategoryDropdown?.SelectWithoutNotify(index);
}
