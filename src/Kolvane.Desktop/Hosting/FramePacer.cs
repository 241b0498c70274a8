namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The loop's pace: 60 frames a second while anything moves, 30 once the board has been still for half a second,
/// no wait before the first drawn frame nor on virtual time. MonoGame's fixed step waits in 1 ms naps, which costs
/// more than the whole idle game.
/// </summary>
internal sealed class FramePacer(bool virtualTime)
{
    private const int QuietFramesBeforeSlowPace = 30;
    private readonly System.Diagnostics.Stopwatch frameTimer = System.Diagnostics.Stopwatch.StartNew();
    private int quietFrames;

    /// <summary>Counts the frames in a row in which nothing changed.</summary>
    public void Note(bool changed) => quietFrames = changed ? 0 : quietFrames + 1;

    public void Wait(int framesDrawn)
    {
        if (virtualTime)
        {
            return;
        }

        if (framesDrawn == 0)
        {
            // Nothing is on the screen yet (the framework steps once before its first drawn frame): no wait.
            frameTimer.Restart();
            return;
        }

        var target = quietFrames > QuietFramesBeforeSlowPace ? 1000.0 / 30 : 1000.0 / 60;
        var left = target - frameTimer.Elapsed.TotalMilliseconds;
        if (left >= 1)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }

        frameTimer.Restart();
    }
}
