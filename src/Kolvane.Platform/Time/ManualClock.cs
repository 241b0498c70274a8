namespace Kolvane.Platform;

/// <summary>
/// A clock that moves only when told to. The host advances it by the real length of each frame; tests advance it
/// by whatever virtual time they need, so no test ever waits for a timer.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime wallClockAtStart;

    public ManualClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    public ManualClock(DateTime wallClockAtStart) => this.wallClockAtStart = wallClockAtStart;

    public long FrameCount { get; private set; }
    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double UnscaledDeltaTime { get; private set; }
    public double TimeScale { get; set; } = 1.0;
    public DateTime Now => wallClockAtStart.AddSeconds(UnscaledTime);

    /// <summary>Starts the next frame, <paramref name="seconds"/> of real time after the last one.</summary>
    public void AdvanceFrame(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A frame cannot go back in time.");
        }

        FrameCount++;
        UnscaledDeltaTime = seconds;
        UnscaledTime += seconds;
        DeltaTime = seconds * TimeScale;
        Time += DeltaTime;
    }
}
