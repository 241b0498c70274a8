using Kolvane.Core.Localization;
using Kolvane.Core.Stats;
using Kolvane.Game.Scene;

namespace Kolvane.Game.Screens.Statistics;

/// <summary>
/// The statistics screen: the numbers of one category (a level or the daily task) and a bar chart of its recent
/// solve times. It opens on the category of the task on the board (else the chosen level) and follows every
/// recorded start or solve while it is shown; it changes nothing.
/// </summary>
public sealed class StatisticsControllerScript : ScreenController
{
    private StatsCategory selected = StatsCategory.ForLevel(1);
    private Kolvane.Core.Config.UserConf? listening;

    public override string ScreenName => "Statistics";

    public StatisticsView? Panel => View as StatisticsView;

    public StatsCategory Selected => selected;

    public int SelectedIndex => Math.Max(0, IndexOf(selected));

    public string TitleText => HexLocalization.Get(StatsTexts.ScreenTitleKey);

    public string BackText => HexLocalization.Get(StatsTexts.BackKey);

    public string ChartTitleText => HexLocalization.Get(StatsTexts.ChartTitleKey);

    public string ChartEmptyText => HexLocalization.Get(StatsTexts.ChartEmptyKey);

    public IReadOnlyList<string> CategoryNames() => StatsCategory.All.Select(StatsTexts.CategoryName).ToList();

    public IReadOnlyList<(string Title, string Value)> CurrentRows() =>
        StatisticsRows.For(Stats().Get(selected), Disp?.Tasks.Today() ?? DateOnly.FromDateTime(DateTime.UtcNow));

    public IReadOnlyList<int> CurrentTimes() => Stats().Get(selected).RecentSeconds;

    public override void Init(DispatcherScript dispatcher)
    {
        base.Init(dispatcher);
        if (!ReferenceEquals(listening, dispatcher.MyUserConf))
        {
            if (listening is not null)
            {
                listening.StatisticsChanged -= OnStatisticsChanged;
            }

            listening = dispatcher.MyUserConf;
            listening.StatisticsChanged += OnStatisticsChanged;
        }
    }

    /// <summary>The drop-down chose another category.</summary>
    public void OnCategoryChosen(int index)
    {
        if (index >= 0 && index < StatsCategory.All.Count)
        {
            selected = StatsCategory.All[index];
            Panel?.ShowNumbers();
        }
    }

    /// <summary>Shows a category (tests, and the keyboard through the drop-down).</summary>
    public void Choose(StatsCategory category)
    {
        selected = category;
        Panel?.Select(SelectedIndex);
        Panel?.ShowNumbers();
    }

    public override void OnCancel() => BackToGame();

    public void BackToGame() => Disp?.Navigate(ScreenRequest.BackToGame);

    protected override ScreenView CreateView() => new StatisticsView(this);

    protected override void OnShowing()
    {
        selected = Disp?.Tasks.Category ?? StatsCategory.ForLevel(Math.Clamp(Disp?.MyGameSettings.CurrentGameLevel ?? 1, 1, 10));
        Panel?.Select(SelectedIndex);
        Panel?.ShowNumbers();
    }

    protected override void OnDestroy()
    {
        if (listening is not null)
        {
            listening.StatisticsChanged -= OnStatisticsChanged;
        }

        base.OnDestroy();
    }

    private PlayStatistics Stats() => Disp?.MyUserConf.MyStatistics ?? new PlayStatistics();

    private void OnStatisticsChanged()
    {
        if (IsShown)
        {
            Panel?.ShowNumbers();
        }
    }

    private static int IndexOf(StatsCategory category)
    {
        for (var i = 0; i < StatsCategory.All.Count; i++)
        {
            if (StatsCategory.All[i] == category)
            {
                return i;
            }
        }

        return -1;
    }
}
