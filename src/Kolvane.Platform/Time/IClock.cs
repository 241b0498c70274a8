namespace Kolvane.Platform;

/// <summary>The frame loop's clock. Game time is scaled by <see cref="TimeScale"/>; unscaled time is real time.</summary>
public interface IClock
{
    long FrameCount { get; }

    /// <summary>Scaled game time in seconds since start.</summary>
    double Time { get; }

    /// <summary>Scaled length of the current frame in seconds.</summary>
    double DeltaTime { get; }

    /// <summary>Real time in seconds since start.</summary>
    double UnscaledTime { get; }

    double UnscaledDeltaTime { get; }

    double TimeScale { get; set; }

    /// <summary>Local wall-clock time.</summary>
    DateTime Now { get; }
}
