using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene root's part in the account: it hosts the account routines, listens to the online state, and handles
/// the return of the connection (restore the online session, then offer pending offline changes).
/// </summary>
public sealed class SceneAccount(DispatcherScript scene)
{
    private bool connectivityInitialized;
    private bool wasOnline;
    private bool syncPromptEligible = true;
    private bool reconnectHandling;
    private bool wired;

    /// <summary>Runs the offline-sync prompt for a user with pending changes; set by the prompt's owner.</summary>
    public Func<UserConf, int, IEnumerator>? OfflineSyncPrompt { get; set; }

    /// <summary>True while a reconnect routine runs.</summary>
    public bool IsReconnectHandling => reconnectHandling;

    /// <summary>Makes the scene root the host of the account routines and listens to the online state.</summary>
    public void Wire()
    {
        AccountServices.Start(scene.Account, scene, scene.MyUserConf);
        // The style follows the received settings by itself; the texts are refreshed here, also when nothing changed.
        scene.Account.SyncMarks.ApplySyncedSettings = conf =>
            scene.ApplyLanguage(conf.MyGameSettings?.LanguageCode ?? scene.MyGameSettings.LanguageCode, persistSettings: false);
        if (!wired)
        {
            scene.Account.Connectivity.OnlineStateChanged += scene.OnOnlineStateChanged;
            wired = true;
        }
    }

    public void Unwire()
    {
        if (wired)
        {
            scene.Account.Connectivity.OnlineStateChanged -= scene.OnOnlineStateChanged;
            wired = false;
        }

        scene.Account.SyncMarks.ApplySyncedSettings = null;
        AccountServices.Stop(scene.Account);
    }

    /// <summary>A "kolvane:verify?code=..." link the game was started with opens the verify form with the code in it.</summary>
    public bool OpenVerificationLinkIfAny(string? url)
    {
        if (!VerificationLink.TryGetCode(url, out var code) || scene.LoginProfileControllerSCR is not { } account)
        {
            return false;
        }

        GameLog.Info("DispatcherScript: opening the verify form from a link");
        account.OpenWithVerificationCode(code);
        return true;
    }

    /// <summary>
    /// Each change of the online state. The first one only records the state, unless it finds work waiting: an
    /// offline session or offline changes (otherwise a start that was offline would never reconnect).
    /// </summary>
    public void OnOnlineStateChanged(bool online)
    {
        scene.RefreshLocalizedUi();
        if (!connectivityInitialized)
        {
            connectivityInitialized = true;
            if (online && UserPrefsSyncService.NeedsReconnect())
            {
                scene.StartCoroutine(HandleReconnectRoutine());
            }
        }
        else if (!online)
        {
            syncPromptEligible = true;
        }
        else if (!wasOnline)
        {
            scene.StartCoroutine(HandleReconnectRoutine());
        }

        wasOnline = online;
    }

    public IEnumerator HandleReconnectRoutine()
    {
        if (!scene.IsStartupComplete || reconnectHandling)
        {
            yield break;
        }

        reconnectHandling = true;
        try
        {
            var conf = scene.MyUserConf;
            yield return UserPrefsSyncService.TryRestoreOnlineSessionRoutine(conf);
            var userId = scene.Account.Session.CurrentUser?.id ?? 0;
            if (syncPromptEligible && scene.Account.Session.IsLoggedIn && userId > 0
                && UserOfflinePrefsCache.HasPendingChanges(userId, conf.Preferences) && OfflineSyncPrompt is { } prompt)
            {
                syncPromptEligible = false;
                yield return prompt(conf, userId);
            }

            scene.RefreshLocalizedUi();
        }
        finally
        {
            reconnectHandling = false;
        }
    }
}
