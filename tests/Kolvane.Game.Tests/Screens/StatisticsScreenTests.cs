/*
 * Checks the statistics screen from recorded solves to shown rows and chart, and the bar layout on
 * its own. The screen tests record solves through MyUserConf, open the screen from the menu with
 * OpenFromMenu, and read the row texts by position, so the order of the rows is part of what they
 * check.
 */
using Kolvane.Core.Stats;
using Kolvane.Game.Screens.Statistics;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;

namespace Kolvane.Game.Tests.Screens;

[Collection(ScreenHostCollection.Name)]
public sealed class StatisticsScreenTests(OffscreenScreenHost host)
{
    private static StatisticsView OpenFromMenu(ScreenFixture f)
    {
        f.Press(KeyCode.M);
        var menu = f.Disp.MenuControllerSCR!.Panel!;
        Assert.True(menu.StatisticsButton!.Visible);
        f.Click(menu.StatisticsButton);
        Assert.True(f.Disp.StatisticsControllerSCR!.IsShown);
        return f.Disp.StatisticsControllerSCR.Panel!;
    }

    /// <summary>
    /// Takes the day from the game's own task source rather than the system clock, so that recorded
    /// solves and the streak agree on what today is.
    /// </summary>
    private static DateOnly Today(ScreenFixture f) => f.Disp.Tasks.Today();

    [Fact]
    public void The_menu_opens_the_numbers_of_the_level_on_the_board_and_escape_goes_back()
    {
        using var f = new ScreenFixture(host);
        var conf = f.Disp.MyUserConf;
        // Solves of 192 and 60 seconds average 126, shown as 2:06. The best time is 1:00 although
        // that solve used hints, and two solves on one day make a streak of 1.
        conf.RecordTaskSolve(StatsCategory.ForLevel(1), 192, usedHints: false, Today(f));
        conf.RecordTaskSolve(StatsCategory.ForLevel(1), 60, usedHints: true, Today(f));
        var view = OpenFromMenu(f);

        Assert.Equal("Screen: Statistics shown", f.ShownLines[^1]);
        Assert.Equal("Level 1", view.CategoryDropdown!.ShownText);
        var rows = view.Rows.Select(r => r.Text).ToList();
        Assert.Equal("Started: 2", rows[0]);
        Assert.Equal("Solved: 2", rows[1]);
        Assert.Equal("Solved without hints: 1", rows[2]);
        Assert.Equal("Best time: 1:00", rows[3]);
        Assert.Equal("Average time: 2:06", rows[4]);
        Assert.Equal("Current streak (days): 1", rows[5]);
        Assert.True(view.Chart!.Visible);
        // The chart keeps the order of recording and does not sort by time.
        Assert.Equal(new[] { 192, 60 }, view.Chart.Seconds);
        f.SavePng("statistics-540x960.png");

        f.Press(KeyCode.Escape);
        Assert.False(f.Disp.StatisticsControllerSCR!.IsShown);
        Assert.True(f.Disp.GameControllerGO!.ActiveSelf);
    }

    [Fact]
    public void Another_category_shows_its_own_numbers_and_an_empty_chart_says_so()
    {
        using var f = new ScreenFixture(host);
        f.Disp.MyUserConf.RecordTaskSolve(StatsCategory.ForLevel(1), 30, usedHints: false, Today(f));
        var view = OpenFromMenu(f);
        f.Disp.StatisticsControllerSCR!.Choose(StatsCategory.Daily);
        Assert.Equal("Daily task", view.CategoryDropdown!.ShownText);
        Assert.Equal("Best time: none yet", view.Rows[3].Text);
        Assert.False(view.Chart!.Visible);
        Assert.True(view.ChartEmpty!.Visible);

        // A solve recorded while the screen is open shows at once.
        f.Disp.MyUserConf.RecordTaskSolve(StatsCategory.Daily, 75, usedHints: false, Today(f));
        // 75 seconds read as 1:15 without reopening the screen or stepping a frame.
        Assert.Equal("Best time: 1:15", view.Rows[3].Text);
        Assert.True(view.Chart.Visible);
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 10, 20, 40 }, 3)]
    [InlineData(new[] { 0, 0 }, 2)]
    public void The_chart_has_a_bar_per_time_and_the_longest_fills_the_height(int[] seconds, int bars)
    {
        var laid = SolveTimeBars.Layout(seconds, 300, 100);
        Assert.Equal(bars, laid.Count);
        // Max throws on an empty array, so with no times the count of bars is the one thing
        // checked.
        if (bars > 0)
        {
            // The longest time gets the full height of 100. When all times are 0 there is no
            // longest to scale by, and the bars are 2 high.
            Assert.Equal(seconds.Max() == 0 ? 2 : 100, laid.Max(b => b.Height), 3);
            Assert.All(laid, b => Assert.InRange(b.X + b.Width, 0, 300));
            // Y grows downward, so a bottom edge at 100 means that every bar stands on the base
            // line.
            Assert.All(laid, b => Assert.Equal(100, b.Y + b.Height, 3));
            Assert.Equal(laid.OrderBy(b => b.X).ToList(), laid.ToList());
        }
    }
}
