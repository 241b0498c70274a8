/*
 * Checks whether the game keeps running when its window is asked to close, a decision taken from
 * an optional quit handler and a callback telling whether quitting is confirmed.
 */
using Kolvane.Desktop.Hosting;

namespace Kolvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class CloseRequestTests
{
    [Fact]
    public void Closing_the_window_waits_for_the_games_own_quit()
    {
        var asked = 0;
        Assert.True(KolvaneGame.KeepRunningOnClose(() => { asked++; return false; }, () => false));
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_quit_that_finishes_while_it_is_asked_for_closes_the_window_at_once()
    {
        // The handler returns false as in the test above; only the flag it sets differs, so the
        // confirmation must be read after the handler has run.
        var confirmed = false;
        Assert.False(KolvaneGame.KeepRunningOnClose(() => { confirmed = true; return false; }, () => confirmed));
    }

    [Theory]
    [InlineData(true, false)] // the game already decided to end: nobody is asked
    [InlineData(false, true)] // nobody to ask: the window closes
    public void Without_a_pending_question_the_window_closes(bool confirmed, bool noHandler)
    {
        var asked = false;
        Func<bool>? handler = noHandler ? null : () => { asked = true; return false; };
        Assert.False(KolvaneGame.KeepRunningOnClose(handler, () => confirmed));
        Assert.False(asked);
    }
}
