/*
 * Adds the four play helper buttons to the menu's column and keeps their texts and usable states
 * current. The other half of the class drives it: BuildContent calls BuildPlayerBlock, ApplyLabels
 * calls ApplyPlayerLabels, and ApplyArrangement calls ApplyPlayerArrangement before it refills the
 * column and fits the heights.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.Input;
using Kolvane.Ui.Scaffold;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The menu's block of play helpers: restart the task, a hint, the daily task and the statistics.</summary>
public sealed partial class MenuView
{
    public Button? RestartTaskButton { get; private set; }

    public Button? HintButton { get; private set; }

    public Button? DailyTaskButton { get; private set; }

    public Button? StatisticsButton { get; private set; }

    /// <summary>
    /// Same order as in BuildPlayerBlock, because the column is refilled from this sequence;
    /// entries are null until the block is built.
    /// </summary>
    private IEnumerable<Button?> PlayerButtons => new[] { RestartTaskButton, HintButton, DailyTaskButton, StatisticsButton };

    private void BuildPlayerBlock(VerticalStackPanel column, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        RestartTaskButton = VantUgUiDialogScaffold.CreateActionButton(column, "B_RestartTask", "", owner.RestartTask, m, scope);
        HintButton = VantUgUiDialogScaffold.CreateActionButton(column, "B_Hint", "", owner.Hint, m, scope);
        DailyTaskButton = VantUgUiDialogScaffold.CreateActionButton(column, "B_DailyTask", "", owner.OpenDailyTask, m, scope);
        StatisticsButton = VantUgUiDialogScaffold.CreateActionButton(column, "B_Statistics", "", owner.ShowStatistics, m, scope);
    }

    private void ApplyPlayerLabels()
    {
        // Each read of PlayerLabels looks the texts up again, so one read serves all four buttons.
        var l = owner.PlayerLabels;
        VantUgUiDialogScaffold.SetButtonLabel(RestartTaskButton, l.RestartTask);
        VantUgUiDialogScaffold.SetButtonLabel(HintButton, l.Hint);
        VantUgUiDialogScaffold.SetButtonLabel(DailyTaskButton, l.DailyTask);
        VantUgUiDialogScaffold.SetButtonLabel(StatisticsButton, l.Statistics);
    }

    private void ApplyPlayerArrangement(PlayerMenuArrangement a)
    {
        // Stays visible but disabled outside a running game. In a Rededudude game restart is
        // usable while the hint is not.
        Set(RestartTaskButton, true, a.RestartUsable);
        Set(HintButton, true, a.HintUsable);
        Set(DailyTaskButton, true, true);
        Set(StatisticsButton, true, true);
    }
}
