using System.Collections;
using Kolvane.Core.Auth;
using Kolvane.Game.Screens;

namespace Kolvane.Game.Overlays.AccountTerms;

/// <summary>
/// The terms of use of the account, shown where the account still needs them accepted: Agree sends the terms
/// version and the player's newsletter choice (off at every showing) to the server; Decline leaves them open.
/// </summary>
public sealed class AccountTermsOverlay : PromptOverlay
{
    public const string ObjectName = "AccountTerms";

    private bool busy;

    public override string ScreenName => "AccountTerms";

    public bool NewsletterOptIn { get; set; }

    public bool IsBusy => busy;

    /// <summary>Sends the acceptance; the default is the account client's, tests give their own.</summary>
    public Func<string, Action<bool>, bool, IEnumerator> AcceptRoutine { get; set; } = UserAgreementService.AcceptAndSync;

    public Action? CancelAction { get; set; }

    public AccountTermsView? Widgets => View as AccountTermsView;

    public static AccountTermsOverlay AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<AccountTermsOverlay>(dispatcher, ObjectName);

    public void Agree()
    {
        if (busy || IsResolved || Disp is not { } disp)
        {
            return;
        }

        busy = true;
        Widgets?.SetBusy(true);
        // On the scene root, so the request still ends when this overlay is hidden.
        disp.StartCoroutine(AcceptRoutine(UserAgreementService.CurrentVersion, ok =>
        {
            busy = false;
            Widgets?.SetBusy(false);
            Resolve(ok);
        }, NewsletterOptIn));
    }

    public void Decline()
    {
        if (busy || IsResolved)
        {
            return;
        }

        Resolve(false);
        CancelAction?.Invoke();
    }

    public override void OnCancel() => Decline();

    protected override void ResetForRun()
    {
        busy = false;
        NewsletterOptIn = false;
    }

    protected override ScreenView CreateView() => new AccountTermsView(this);

    protected override void OnShowing() => Widgets?.ShowState(NewsletterOptIn, busy);
}
