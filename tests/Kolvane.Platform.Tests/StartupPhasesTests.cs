using Kolvane.Platform.Diagnostics;

namespace Kolvane.Platform.Tests;

public class StartupPhasesTests
{
    [Fact]
    public void Phases_follow_each_other_notes_sum_per_name_and_the_summary_closes_the_record()
    {
        StartupPhases.Begin();
        StartupPhases.End("window");
        Assert.Equal(3, StartupPhases.Note("fonts", () => 3));
        StartupPhases.Note("fonts", () => { });
        StartupPhases.Note("task", () => { });
        StartupPhases.End("scene");

        var summary = StartupPhases.Summarize();

        Assert.Matches(@"^runtime (\d+|\?) ms, window \d+ ms, scene \d+ ms \(within them: fonts \d+ ms in 2 parts, task \d+ ms\)$", summary);
        Assert.False(StartupPhases.IsOpen);
        // After the first frame nothing counts as start-up any more.
        StartupPhases.End("later");
        Assert.Equal(5, StartupPhases.Note("later", () => 5));
        StartupPhases.Begin();
        Assert.StartsWith("runtime ", StartupPhases.Summarize());
        Assert.DoesNotContain("later", StartupPhases.Summarize());
    }

    [Fact]
    public void The_time_since_process_start_agrees_with_the_process_class()
    {
        var ours = StartupPhases.SinceProcessStart();
        var theirs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        // Both count the start in ticks of 10 ms; a wrong field or clock would be off by seconds or days.
        Assert.InRange(ours, theirs - 100, theirs + 100);
        Assert.True(ours > 0);
    }
}
