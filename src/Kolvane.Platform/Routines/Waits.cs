namespace Kolvane.Platform.Scene;

/// <summary>
/// Something a routine can yield to wait on; null means "the next frame". An instruction holds no state of its own
/// use, so one instance may be kept and yielded again, or by several routines at once.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called when a routine yields this instruction; the answer tells that routine, each frame, whether its wait is over.</summary>
    internal abstract Func<IClock, bool> Begin(IClock clock);
}

/// <summary>Waits in scaled game time.</summary>
public sealed class WaitForSeconds(double seconds) : YieldInstruction
{
    internal override Func<IClock, bool> Begin(IClock clock)
    {
        var until = clock.Time + seconds;
        return c => c.Time >= until;
    }
}

/// <summary>Waits in real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(double seconds) : YieldInstruction
{
    internal override Func<IClock, bool> Begin(IClock clock)
    {
        var until = clock.UnscaledTime + seconds;
        return c => c.UnscaledTime >= until;
    }
}

/// <summary>Waits until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override Func<IClock, bool> Begin(IClock clock) => _ => condition();
}

/// <summary>Waits while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override Func<IClock, bool> Begin(IClock clock) => _ => !condition();
}
