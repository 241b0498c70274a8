using System.Collections;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Overlays;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Startup;

/// <summary>
/// Brings the game from a cold start to the first board: the curtain while the settings and games load and a
/// stored login is restored, then, each only while still open, the language, the device agreement, the account
/// terms and the tutorial; then the board with a new game (or the one a launch link carries).
/// </summary>
public sealed class StartupFlowController : Behaviour
{
    public const string ObjectName = "StartupFlowController";
    public const string LoadingKey = "startup.loading";
    public const double CurtainHoldSeconds = 2.5;
    public const double CurtainRiseSeconds = 2;

    private DispatcherScript? disp;
    private BrandCurtainOverlay? brandCurtain;
    private StartupOverlayController? overlay;
    private StartupPrompts prompts = new();
    private bool uiBuilt;
    private bool overlayShown;
    private bool finished;
    private string statusText = "";
    private Coroutine? flowRoutine;

    /// <summary>Skips the curtain's hold and rise at the start (the steps of the flow still run).</summary>
    public bool SkipCurtain { get; set; }

    /// <summary>The language the first start proposes (the system's when it is one of ours, else English).</summary>
    public Func<string> SystemLanguageSource { get; set; } = SystemLanguage.Detect;

    /// <summary>The account client's part of the start; none until one is set.</summary>
    public StartupAccountSteps Account { get; set; } = StartupAccountSteps.None;

    /// <summary>Builds the overlays the start-up shows; the default builds the game's own.</summary>
    public Func<StartupFlowController, StartupPrompts>? PromptFactory { get; set; }

    public StartupPrompts Prompts => prompts;

    /// <summary>The start-up overlay is up and keeps input away from the board.</summary>
    public bool IsBlockingGameInput => uiBuilt && overlayShown;

    /// <summary>The overlay, a screen of its own below the flow.</summary>
    public StartupOverlayController? Overlay => overlay;

    /// <summary>The panel the start-up overlays are built on (none without a user interface).</summary>
    public Kolvane.Ui.Layout.VantAnchoredPanel? OverlayRoot => overlay?.View?.Root;

    public BrandCurtainOverlay? BrandCurtain => brandCurtain;

    public string StatusText => statusText;

    /// <summary>The board has been handed over.</summary>
    public bool IsFinished => finished;

    /// <summary>The flow's routine is still running (false before <see cref="Run"/> and after its end).</summary>
    public bool IsRunning => flowRoutine is { IsDone: false };

    private UserConf Conf => disp?.MyUserConf ?? UserConf.Instance;

    public void Init(DispatcherScript dispatcher)
    {
        disp = dispatcher;
        HexLocalization.Initialize(GameSettings.NormalizeLanguageCode(dispatcher.MyGameSettings.LanguageCode));
        BuildUiIfNeeded();
        ShowOverlay(true);
        dispatcher.QuitCurtain = brandCurtain;
    }

    /// <summary>
    /// The account terms where the account still needs them accepted (after a login as at the start): the overlay
    /// asks, and its Agree sends the acceptance. Ends at once when nothing is open.
    /// </summary>
    public IEnumerator ShowAccountAgreementIfNeeded()
    {
        if (Account.AccountTermsNeeded?.Invoke() == true && prompts.AccountTerms is { } terms)
        {
            yield return terms.RunUntilResolved();
        }
    }

    /// <summary>Replaces the overlays (tests, or a host with overlays of its own).</summary>
    public void UsePrompts(StartupPrompts replacement) => prompts = replacement;

    public void Run()
    {
        if (flowRoutine is null)
        {
            flowRoutine = StartCoroutine(RunStartupFlow());
        }
    }

    /// <summary>Hides the start-up overlay and ends the flow: nothing of it goes on behind the quit.</summary>
    public void HideForQuit()
    {
        StopAllCoroutines();
        foreach (var prompt in prompts.All)
        {
            prompt.Hide();
        }

        ShowOverlay(false);
    }

    private void BuildUiIfNeeded()
    {
        if (uiBuilt)
        {
            return;
        }

        var overlayObject = GameObject.FindChild(StartupOverlayController.ObjectName) ?? new SceneObject(StartupOverlayController.ObjectName, GameObject);
        overlayObject.SetActive(false);
        overlay = overlayObject.GetComponent<StartupOverlayController>() ?? overlayObject.AddComponent<StartupOverlayController>();
        overlay.Init(disp!);
        prompts = PromptFactory?.Invoke(this) ?? GameOverlays.Install(disp!);
        var curtainObject = disp!.GameObject.FindChild(BrandCurtainOverlay.ObjectName) ?? new SceneObject(BrandCurtainOverlay.ObjectName, disp.GameObject);
        brandCurtain = curtainObject.GetComponent<BrandCurtainOverlay>() ?? curtainObject.AddComponent<BrandCurtainOverlay>();
        brandCurtain.EnsureBuilt(disp.GameObject);
        uiBuilt = true;
    }

    private IEnumerator RunStartupFlow()
    {
        prompts.Tutorial?.Hide();
        SetStatus("");
        var load = StartCoroutine(LoadAndSyncRoutine());

        if (!SkipCurtain && brandCurtain is not null)
        {
            yield return PlayCurtain(brandCurtain);
        }

        // A load that broke off counts as done: the flow goes on with what it has.
        while (!load.IsDone)
        {
            yield return null;
        }

        RefreshPromptLabels();
        if (FirstRunLanguageService.NeedsSelection() && prompts.LanguageSelection is { } language)
        {
            ProposeSystemLanguage();
            yield return language.RunUntilResolved();
            RefreshPromptLabels();
        }

        if (DeviceAgreementService.NeedsAcceptance() && prompts.DeviceAgreement is { } agreement)
        {
            prompts.Tutorial?.Hide();
            SetStatus("");
            yield return agreement.RunUntilResolved();
            if (!agreement.WasAccepted)
            {
                // The agreement's cancel has asked for the quit; the start-up never finishes.
                GameLog.Info("Startup: device agreement declined; the game closes");
                yield break;
            }
        }

        yield return ShowAccountAgreementIfNeeded();

        if (TutorialService.ShouldShowAtStartup(Conf) && prompts.Tutorial is { } tutorial)
        {
            yield return tutorial.RunUntilResolved();
            TutorialService.MarkCompleted();
        }

        FinishStartup();
    }

    // The first time it plays whole; once seen, a key or a click takes it away at once.
    private IEnumerator PlayCurtain(BrandCurtainOverlay curtain)
    {
        var skippable = CurtainSeenService.HasSeen;
        var play = StartCoroutine(HoldAndRise(curtain));
        while (!play.IsDone)
        {
            if (skippable && CurtainSeenService.IsSkipPress(FrameInput))
            {
                StopCoroutine(play);
                curtain.Skip();
                GameLog.Info("Startup: curtain skipped");
                yield break;
            }

            yield return null;
        }

        if (!skippable)
        {
            CurtainSeenService.MarkSeen();
        }
    }

    private static IEnumerator HoldAndRise(BrandCurtainOverlay curtain)
    {
        yield return curtain.HoldRoutine(CurtainHoldSeconds);
        yield return curtain.RiseRoutine(CurtainRiseSeconds);
    }

    private IEnumerator LoadAndSyncRoutine()
    {
        LoadLocalPrefs();
        yield return null;

        SetStatus(HexLocalization.Get(LoadingKey));
        GameLog.Info("Startup: silent auth/prefs restore.");
        if (Account.SilentRestore is { } restore)
        {
            // Its own routine: a restore that fails ends only itself.
            yield return StartCoroutine(restore(Conf));
        }

        ApplySyncedPrefs();
        GameLog.Info("Startup: load/sync finished.");
    }

    private void LoadLocalPrefs()
    {
        try
        {
            GameLog.Info("Startup: loading game settings.");
            // The scene root loaded them at creation; what the board was set up with stays.
            var settings = Conf.MyGameSettings ?? Conf.LoadGameSettings();
            var code = GameSettings.NormalizeLanguageCode(settings.LanguageCode);
            if (code != HexLocalization.CurrentLanguageCode)
            {
                HexLocalization.Initialize(code);
            }

            GameLog.Info("Startup: loading user games tree.");
            Conf.LoadUserGames();
            GameDeepLinkLoader.TryCaptureFromApplicationUrl();
        }
        catch (Exception ex)
        {
            GameLog.Warning("Startup: local prefs load failed; continuing. " + ex.Message);
        }
    }

    private void ApplySyncedPrefs()
    {
        try
        {
            Conf.ApplyOfflineCacheIfPending();
            var code = disp!.MyGameSettings.LanguageCode;
            if (GameSettings.NormalizeLanguageCode(code) != HexLocalization.CurrentLanguageCode)
            {
                disp.ApplyLanguage(code, persistSettings: false);
            }
            else
            {
                disp.RefreshLocalizedUi();
            }

            SetStatus("");
        }
        catch (Exception ex)
        {
            GameLog.Warning("Startup: post-sync apply failed; continuing. " + ex.Message);
        }
    }

    private void FinishStartup()
    {
        ShowOverlay(false);
        disp!.UpperMenuControllerGO?.SetActive(true);
        disp.UpperMenuControllerSCR?.RefreshLevelInfo();
        disp.GameControllerGO?.SetActive(true);
        if (!GameDeepLinkLoader.TryConsumePendingGame(disp))
        {
            disp.SetMainStateGameMode(MainStateType.NewGame, disp.InitialGameMode);
        }

        finished = true;
        GameLog.Info("Startup: first game");
        disp.MarkStartupComplete();
    }

    // The question opens in the system's language with it chosen; only the player's confirmation saves it.
    private void ProposeSystemLanguage()
    {
        string code;
        try
        {
            code = GameSettings.NormalizeLanguageCode(SystemLanguageSource());
        }
        catch (Exception ex)
        {
            GameLog.Warning("Startup: the system's language is not known; proposing English. " + ex.Message);
            code = "en";
        }

        GameLog.Info("Startup: proposing the system's language " + code);
        if (code != HexLocalization.CurrentLanguageCode)
        {
            disp!.ApplyLanguage(code, persistSettings: false);
            RefreshPromptLabels();
        }
    }

    private void RefreshPromptLabels()
    {
        foreach (var prompt in prompts.All)
        {
            prompt.RefreshLocalizedLabels();
        }
    }

    private void SetStatus(string text)
    {
        statusText = text;
        overlay?.SetStatus(text);
        SceneChanges.Touch();
    }

    private void ShowOverlay(bool shown)
    {
        overlayShown = shown;
        if (shown)
        {
            overlay?.Show();
        }
        else
        {
            overlay?.Hide();
        }

        SceneChanges.Touch();
    }
}
