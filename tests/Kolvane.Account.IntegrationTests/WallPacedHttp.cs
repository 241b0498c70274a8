using System.Diagnostics;
using Kolvane.Platform;

namespace Kolvane.Account.IntegrationTests;

/// <summary>
/// An HTTP port that tells the test's frame loop how much game time a frame may take. The loop steps frames of a
/// sixtieth of a second far faster than real time, and a request's time limit is kept on the frame clock as well;
/// so while a request is on its way the frame clock must not outrun the wall clock, or a server slowed by a busy
/// machine "times out" after well under a second. With nothing on its way a frame takes its full length.
/// </summary>
internal sealed class WallPacedHttp(IHttpPort inner) : IHttpPort
{
    private readonly HashSet<Tracked> open = new();
    private long lastFrame = Stopwatch.GetTimestamp();

    public IHttpTransfer Send(HttpCall call)
    {
        var transfer = new Tracked(inner.Send(call), this);
        lock (open)
        {
            open.Add(transfer);
        }

        return transfer;
    }

    /// <summary>The game time of the next frame: <paramref name="seconds"/>, or less while a request is on its way.</summary>
    public double FrameSeconds(double seconds)
    {
        var now = Stopwatch.GetTimestamp();
        var real = Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds;
        lastFrame = now;
        lock (open)
        {
            open.RemoveWhere(t => t.IsDone);
            return open.Count == 0 ? seconds : Math.Min(seconds, real);
        }
    }

    /// <summary>True while a request is on its way (for a loop whose frames have a fixed length: it waits instead).</summary>
    public bool Waiting
    {
        get
        {
            lock (open)
            {
                open.RemoveWhere(t => t.IsDone);
                return open.Count > 0;
            }
        }
    }

    private void Forget(Tracked transfer)
    {
        lock (open)
        {
            open.Remove(transfer);
        }
    }

    private sealed class Tracked(IHttpTransfer transfer, WallPacedHttp owner) : IHttpTransfer
    {
        public bool IsDone => transfer.IsDone;

        public HttpAnswer Answer => transfer.Answer;

        public void Dispose()
        {
            owner.Forget(this);
            transfer.Dispose();
        }
    }
}
