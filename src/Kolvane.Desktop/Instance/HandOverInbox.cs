using System.Collections.Concurrent;

namespace Kolvane.Desktop.Instance;

/// <summary>Hand-overs from the channel's thread to the frame thread, which opens them between two frames.</summary>
public sealed class HandOverInbox
{
    private readonly ConcurrentQueue<HandOver> queue = new();
    private volatile bool delivering;

    /// <summary>
    /// True once the frame loop takes hand-overs. Before that the game is still starting: what arrives is kept and
    /// opened when the first frame runs, as an argument given at start would be.
    /// </summary>
    public bool IsDelivering => delivering;

    public HandOver Post(string? argument)
    {
        var handOver = new HandOver(argument);
        queue.Enqueue(handOver);
        return handOver;
    }

    /// <summary>
    /// On the frame thread, once a frame: opens what arrived. <paramref name="open"/> brings the window forward and
    /// opens the argument; it answers false when the game cannot take it now (it is quitting).
    /// </summary>
    public void Deliver(Func<string?, bool> open)
    {
        delivering = true;
        while (queue.TryDequeue(out var handOver))
        {
            if (!handOver.TryTake())
            {
                continue;
            }

            var opened = false;
            try
            {
                opened = open(handOver.Argument);
            }
            finally
            {
                handOver.Finish(opened);
            }
        }
    }
}
