using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene root's part in the account: it hosts the account routines, starts and stops the connectivity monitor,
/// and handles the return of the connection (restore the online session, then offer pending offline changes).
/// </summary>
public sealed partial class DispatcherScript
{
    private bool connectivityInitialized;
    private bool wasOnline;
    private bool syncPromptEligible = true;
    private bool reconnectHandling;
    private bool accountWired;

    /// <summary>Runs the offline-sync prompt for a user with pending changes; set by the prompt's owner.</summary>
    public Func<UserConf, int, IEnumerator>? OfflineSyncPrompt { get; set; }

    /// <summary>The game's account: session, server calls, connectivity, sync.</summary>
    public AccountContext Account => Context.Account;

    /// <summary>True while a reconnect routine runs.</summary>
    public bool IsReconnectHandling => reconnectHandling;

    /// <summary>Makes the scene root the host of the account routines and listens to the online state.</summary>
    private void WireAccount()
    {
        AccountServices.Start(Account, this, MyUserConf);
        Account.SyncMarks.ApplySyncedSettings = conf =>
        {
            ApplyLanguage(conf.MyGameSettings?.LanguageCode ?? MyGameSettings.LanguageCode, persistSettings: false);
            VantUiStyleProvider.ApplyFromGameSettings(conf.MyGameSettings);
            VantUiStyleProvider.ApplyAndRefresh();
        };
        if (!accountWired)
        {
            Account.Connectivity.OnlineStateChanged += OnOnlineStateChanged;
            accountWired = true;
        }
    }

    protected override void OnDestroy()
    {
        if (accountWired)
        {
            Account.Connectivity.OnlineStateChanged -= OnOnlineStateChanged;
            accountWired = false;
        }

        Account.SyncMarks.ApplySyncedSettings = null;
        AccountServices.Stop(Account);
        base.OnDestroy();
    }

    /// <summary>A "kolvane:verify?code=..." link the game was started with opens the verify form with the code in it.</summary>
    public bool OpenVerificationLinkIfAny(string? url)
    {
        if (!VerificationLink.TryGetCode(url, out var code) || LoginProfileControllerSCR is not { } account)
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
        RefreshLocalizedUi();
        if (!connectivityInitialized)
        {
            connectivityInitialized = true;
            if (online && UserPrefsSyncService.NeedsReconnect())
            {
                StartCoroutine(HandleReconnectRoutine());
            }
        }
        else if (!online)
        {
            syncPromptEligible = true;
        }
        else if (!wasOnline)
        {
            StartCoroutine(HandleReconnectRoutine());
        }

        wasOnline = online;
    }

    public IEnumerator HandleReconnectRoutine()
    {
        if (!IsStartupComplete || reconnectHandling)
        {
            yield break;
        }

        reconnectHandling = true;
        try
        {
            yield return UserPrefsSyncService.TryRestoreOnlineSessionRoutine(MyUserConf);
            var userId = Account.Session.CurrentUser?.id ?? 0;
            if (syncPromptEligible && Account.Session.IsLoggedIn && userId > 0
                && UserOfflinePrefsCache.HasPendingChanges(userId, MyUserConf.Preferences) && OfflineSyncPrompt is { } prompt)
            {
                syncPromptEligible = false;
                yield return prompt(MyUserConf, userId);
            }

            RefreshLocalizedUi();
        }
        finally
        {
            reconnectHandling = false;
        }
    }
}
