/*
 * Tests the two prompts whose answer starts a request: the account terms and the question about
 * offline changes. The server calls are replaced by routines that count or record the request,
 * wait some frames with After and then report an outcome. Each test runs the prompt as a
 * coroutine, answers it by key or mouse and waits until the run is done before it reads
 * WasAccepted. The offline tests also look in UserOfflinePrefsCache, where a copy belongs to a
 * user id.
 */
using System.Collections;
using Kolvane.Core.Config;
using Kolvane.Game.Overlays.AccountTerms;
using Kolvane.Game.Overlays.OfflineSyncPrompt;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

[Collection(ScreenHostCollection.Name)]
public sealed class PromptOverlayTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Imitates a slow answer: each yield gives one frame away, and the callback runs on the step
    /// after the last yield. Being an iterator, it does nothing until the coroutine runner advances
    /// it.
    /// </summary>
    private static IEnumerator After(int frames, Action then)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }

        then();
    }

    [Fact]
    public void The_account_terms_send_the_version_and_the_newsletter_choice_and_the_choice_starts_off_at_every_showing()
    {
        using var f = FirstStart(host, returningPlayer: true);
        var terms = Overlay<AccountTermsOverlay>(f, AccountTermsOverlay.ObjectName);
        var sent = new List<(string Version, bool Newsletter)>();
        var answer = true;
        // The lambda captures the variable answer and not its value, so setting it to false
        // further down makes the second run fail with the same routine.
        terms.AcceptRoutine = (version, done, newsletter) =>
        {
            sent.Add((version, newsletter));
            return After(3, () => done(answer));
        };

        var run = f.Disp.StartCoroutine(terms.RunUntilResolved());
        f.Frames();
        f.ShowsInFront("AccountTerms");
        var view = terms.Widgets!;
        Assert.Same(view.AgreeButton, Focused());
        Assert.False(view.Newsletter!.IsOn);
        f.Click(view.Newsletter.Button);
        Assert.True(terms.NewsletterOptIn);
        // The click left the focus on the toggle, so one Tab is needed before Return can agree.
        f.Press(KeyCode.Tab); // from the toggle to Agree
        f.Press(KeyCode.Return);
        f.Until(() => run.IsDone);
        // Exactly one request, carrying the terms' version and the newsletter choice that was
        // switched on.
        Assert.Equal([("1.0", true)], sent);
        Assert.True(terms.WasAccepted);
        Assert.False(terms.IsShown);

        answer = false;
        // A second showing of the same overlay: the choice made in the first one must not carry
        // over, since consent has to be given anew.
        run = f.Disp.StartCoroutine(terms.RunUntilResolved());
        f.Frames();
        Assert.False(terms.Widgets!.Newsletter!.IsOn);
        f.Click(terms.Widgets.AgreeButton!);
        f.Until(() => run.IsDone);
        // The request was sent and refused, so it appears in the list although the terms do not
        // count as accepted.
        Assert.Equal(("1.0", false), sent[^1]);
        Assert.False(terms.WasAccepted); // a failed request leaves the terms open
    }

    [Fact]
    public void Declining_the_account_terms_sends_nothing()
    {
        using var f = FirstStart(host, returningPlayer: true);
        var terms = Overlay<AccountTermsOverlay>(f, AccountTermsOverlay.ObjectName);
        var sent = 0;
        // Would report success if it were called, so an accidental request could not pass
        // unnoticed as a mere failure.
        terms.AcceptRoutine = (_, done, _) =>
        {
            sent++;
            return After(1, () => done(true));
        };
        var run = f.Disp.StartCoroutine(terms.RunUntilResolved());
        f.Frames();
        // Escape counts as declining here: the run ends without acceptance.
        f.Press(KeyCode.Escape);
        f.Until(() => run.IsDone);
        Assert.False(terms.WasAccepted);
        Assert.Equal(0, sent);
    }

    public static TheoryData<bool> PullOutcomes => new() { true, false };

    [Theory]
    [MemberData(nameof(PullOutcomes))]
    public void No_on_the_offline_prompt_clears_the_offline_copy_only_after_the_pull_succeeded(bool pullSucceeds)
    {
        using var f = FirstStart(host, returningPlayer: true);
        var prompt = Overlay<OfflineSyncPromptPresenter>(f, OfflineSyncPromptPresenter.ObjectName);
        var conf = f.Disp.MyUserConf;
        // Stores a pending copy for user 7, the id the prompt runs for below. Without it the check
        // at the end could not tell clearing from never having had one.
        UserOfflinePrefsCache.SavePending(conf, 7, conf.Preferences);
        var pulls = 0;
        prompt.PullRoutine = (_, done) =>
        {
            pulls++;
            // While the pull runs the copy is still there.
            Assert.True(UserOfflinePrefsCache.HasPendingChanges(7, conf.Preferences));
            // The answer comes two frames later, which leaves time in which a copy cleared too
            // early would already be gone.
            return After(2, () => done(pullSucceeds, pullSucceeds ? null : "no answer"));
        };
        // An upload after No would send the copy that the user just rejected, so a call ends the
        // test with an exception.
        prompt.PushRoutine = (_, _, _) => throw new InvalidOperationException("not asked to upload");

        var run = f.Disp.StartCoroutine(prompt.RunFor(conf, 7));
        f.Frames();
        f.ShowsInFront("OfflineSyncPrompt");
        Assert.Same(prompt.Widgets!.YesButton, Focused());
        f.Click(prompt.Widgets.NoButton!);
        f.Until(() => run.IsDone);
        Assert.Equal(1, pulls);
        Assert.False(prompt.WasAccepted);
        // A successful pull clears the copy; after a failed one it must still be there, or the
        // user would lose the changes without having the server's version.
        Assert.Equal(!pullSucceeds, UserOfflinePrefsCache.HasPendingChanges(7, conf.Preferences));
    }

    [Fact]
    public void Yes_on_the_offline_prompt_uploads_the_users_copy()
    {
        using var f = FirstStart(host, returningPlayer: true);
        var prompt = Overlay<OfflineSyncPromptPresenter>(f, OfflineSyncPromptPresenter.ObjectName);
        var pushedFor = new List<int>();
        // Records the id it is given, so the test can tell that the upload was made once and for
        // the user the prompt was run for.
        prompt.PushRoutine = (_, id, done) =>
        {
            pushedFor.Add(id);
            return After(2, () => done(true, null));
        };
        var run = f.Disp.StartCoroutine(prompt.RunFor(f.Disp.MyUserConf, 9));
        f.Frames();
        f.Press(KeyCode.Return);
        // After Return the upload may still be running or may already have finished, depending on
        // how many frames the press takes; both are accepted.
        Assert.True(prompt.IsBusy || run.IsDone);
        f.Until(() => run.IsDone);
        Assert.Equal([9], pushedFor);
        Assert.True(prompt.WasAccepted);
    }

    [Fact]
    public void No_without_a_current_user_pulls_and_clears_no_copy()
    {
        using var f = FirstStart(host, returningPlayer: true);
        var prompt = Overlay<OfflineSyncPromptPresenter>(f, OfflineSyncPromptPresenter.ObjectName);
        var conf = f.Disp.MyUserConf;
        // The copy belongs to user 3 while the prompt runs for id 0, which means no current user.
        UserOfflinePrefsCache.SavePending(conf, 3, conf.Preferences);
        var pulls = 0;
        prompt.PullRoutine = (_, done) =>
        {
            pulls++;
            return After(1, () => done(true, null));
        };
        var run = f.Disp.StartCoroutine(prompt.RunFor(conf, 0));
        f.Frames();
        f.Click(prompt.Widgets!.NoButton!);
        f.Until(() => run.IsDone);
        Assert.Equal(1, pulls);
        // The pull succeeded, yet the copy of user 3 stays: without a current user there is no
        // owner whose copy may be cleared.
        Assert.True(UserOfflinePrefsCache.HasPendingChanges(3, conf.Preferences));
    }
}
