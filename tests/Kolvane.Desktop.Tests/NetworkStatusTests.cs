/*
 * Tests how DesktopNetworkStatus caches its answer, with clock, network and worker all under the
 * test's control. Probe supplies them as delegates: reads are counted, time moves only when a test
 * moves it, and queued work waits for RunWorker. A yes is refreshed in the background, while a no
 * is read again on the spot.
 */
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public class NetworkStatusTests
{
    private sealed class Probe
    {
        public bool Network { get; set; } = true;

        public TimeSpan Now { get; set; }

        public int Reads { get; private set; }

        public List<Action> Queued { get; } = new();

        public DesktopNetworkStatus Status() => new(
            () =>
            {
                Reads++;
                return Network;
            },
            () => Now,
            Queued.Add,
            watchChanges: false);

        public void RunWorker()
        {
            // The list is copied and cleared first, so work that queues more leaves it for the
            // next run.
            var work = Queued.ToList();
            Queued.Clear();
            work.ForEach(w => w());
        }
    }

    [Fact]
    public void A_yes_is_read_on_a_worker_and_again_only_once_it_is_old()
    {
        var p = new Probe();
        var status = p.Status();

        Assert.True(status.IsNetworkAvailable);
        Assert.True(status.IsNetworkAvailable);
        // Both questions were answered yes before anything was read, and they queued one read
        // between them.
        Assert.Equal(0, p.Reads);
        Assert.Single(p.Queued);
        p.RunWorker();
        Assert.Equal(1, p.Reads);

        // An age of exactly MaxAge still counts as fresh; one second more does not.
        p.Now += DesktopNetworkStatus.MaxAge;
        Assert.True(status.IsNetworkAvailable);
        Assert.Empty(p.Queued);

        p.Now += TimeSpan.FromSeconds(1);
        p.Network = false;
        // The old yes still answers this time; the worker's read makes the next answer a no.
        Assert.True(status.IsNetworkAvailable);
        p.RunWorker();
        Assert.Equal(2, p.Reads);
        Assert.False(status.IsNetworkAvailable);
    }

    [Fact]
    public void A_no_is_read_again_at_once_so_the_return_of_the_network_is_seen_at_the_next_question()
    {
        var p = new Probe { Network = false };
        var status = p.Status();
        Assert.True(status.IsNetworkAvailable);
        p.RunWorker();

        Assert.False(status.IsNetworkAvailable);
        p.Network = true;
        Assert.True(status.IsNetworkAvailable);
        Assert.Empty(p.Queued);
        // One read came from the worker and one from each of the two questions after it.
        Assert.Equal(3, p.Reads);
    }
}
