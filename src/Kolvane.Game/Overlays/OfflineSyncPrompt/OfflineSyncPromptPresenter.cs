using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Game.Screens;
using Kolvane.Platform;

namespace Kolvane.Game.Overlays.OfflineSyncPrompt;

/// <summary>
/// After the connection came back with changes kept offline: Yes uploads them; No loads the account's data from
/// the server instead and, only once that pull has succeeded, throws the offline copy away (a pull that fails
/// keeps it, so nothing is lost).
/// </summary>
public sealed class OfflineSyncPromptPresenter : PromptOverlay
{
    public const string ObjectName = "OfflineSyncPrompt";

    private UserConf? userConf;
    private int userId;
    private bool busy;

    public override string ScreenName => "OfflineSyncPrompt";

    public bool IsBusy => busy;

    public Func<UserConf, int, Action<bool, string?>, IEnumerator> PushRoutine { get; set; } =
        UserPrefsSyncService.PushOfflineCacheRoutine;

    public Func<UserConf, Action<bool, string?>, IEnumerator> PullRoutine { get; set; } = UserPrefsSyncService.PullAndApplyRoutine;

    public OfflineSyncPromptView? Widgets => View as OfflineSyncPromptView;

    public static OfflineSyncPromptPresenter AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<OfflineSyncPromptPresenter>(dispatcher, ObjectName);

    /// <summary>Asks about the offline changes of one user (the scene root's reconnect runs this).</summary>
    public IEnumerator RunFor(UserConf conf, int user)
    {
        userConf = conf;
        userId = user;
        return RunUntilResolved();
    }

    public void Yes()
    {
        if (busy || IsResolved || userConf is not { } conf || Disp is not { } disp)
        {
            return;
        }

        SetBusy(true);
        disp.StartCoroutine(PushRoutine(conf, userId, (ok, _) =>
        {
            SetBusy(false);
            Resolve(ok);
        }));
    }

    public void No()
    {
        if (busy || IsResolved || userConf is not { } conf || Disp is not { } disp)
        {
            return;
        }

        SetBusy(true);
        disp.StartCoroutine(PullRoutine(conf, (ok, _) =>
        {
            if (ok)
            {
                // Only now: had the pull failed, these changes would be the player's only copy.
                if (userId > 0)
                {
                    UserOfflinePrefsCache.Clear(userId, conf.Preferences);
                }

                disp.ReloadLocalPrefsAndApplyLanguage();
            }
            else
            {
                GameLog.Info("OfflineSyncPrompt: the pull failed; the offline changes are kept");
            }

            SetBusy(false);
            Resolve(false);
        }));
    }

    // Escape asks again later: nothing is uploaded and nothing is thrown away.
    public override void OnCancel()
    {
        if (!busy)
        {
            Resolve(false);
        }
    }

    protected override void ResetForRun() => busy = false;

    protected override ScreenView CreateView() => new OfflineSyncPromptView(this);

    protected override void OnShowing() => Widgets?.SetBusy(busy);

    private void SetBusy(bool value)
    {
        busy = value;
        Widgets?.SetBusy(value);
    }
}
