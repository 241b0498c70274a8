using System.Collections;

namespace Kolvane.Platform;

/// <summary>A request as a routine: it yields frame by frame until the transfer ends or its time limit passes.</summary>
public static class HttpRoutine
{
    /// <summary>
    /// Sends <paramref name="call"/> and calls <paramref name="onDone"/> once with the answer. The time limit is kept
    /// on the frame clock as well as by the transfer, so a virtual clock decides it in tests. The transfer is released
    /// however the routine ends, also when it is stopped before an answer came.
    /// </summary>
    public static IEnumerator Send(HttpCall call, Action<HttpAnswer> onDone, IHttpPort? port = null) =>
        Send(call, onDone, port ?? PlatformServices.Http, PlatformServices.Clock);

    /// <summary>The same on the given port and frame clock.</summary>
    public static IEnumerator Send(HttpCall call, Action<HttpAnswer> onDone, IHttpPort port, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentNullException.ThrowIfNull(port);
        ArgumentNullException.ThrowIfNull(clock);
        return Transfer(call, onDone, port, clock);
    }

    private static IEnumerator Transfer(HttpCall call, Action<HttpAnswer> onDone, IHttpPort port, IClock clock)
    {
        using var transfer = port.Send(call);
        var deadline = clock.UnscaledTime + call.Timeout.TotalSeconds;
        while (!transfer.IsDone)
        {
            if (clock.UnscaledTime >= deadline)
            {
                onDone(HttpAnswer.TimedOut);
                yield break;
            }

            yield return null;
        }

        onDone(transfer.Answer);
    }
}
