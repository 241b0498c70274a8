namespace Kolvane.Platform.Scene;

/// <summary>Something a routine can yield to wait on; null means "the next frame".</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this instruction.</summary>
    internal virtual void Begin(IClock clock)
    {
    }

    internal abstract bool IsFinished(IClock clock);
}

/// <summary>Waits in scaled game time.</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    private double until;

    internal override void Begin(IClock clock) => until = clock.Time + seconds;

    internal override bool IsFinished(IClock clock) => clock.Time >= until;
}

/// <summary>Waits in real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    private double until;

    internal override void Begin(IClock clock) => until = clock.UnscaledTime + seconds;

    internal override bool IsFinished(IClock clock) => clock.UnscaledTime >= until;
}

/// <summary>Waits until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool IsFinished(IClock clock) => condition();
}

/// <summary>Waits while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool IsFinished(IClock clock) => !condition();
}
