using Kolvane.Core.FirstRun;
using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Game.Overlays.LegalViewer;
using Kolvane.Game.Screens;

namespace Kolvane.Game.Overlays.DeviceAgreement;

/// <summary>
/// The first-run agreement: the licence and the privacy notice as two links, each opening the document in the
/// game; Agree only after both were opened; Decline closes the game. The answer is kept on this device.
/// </summary>
public sealed class DeviceAgreementOverlay : PromptOverlay
{
    public const string ObjectName = "DeviceAgreement";

    private readonly DeviceAgreementState state = new();

    public override string ScreenName => "DeviceAgreement";

    /// <summary>The language of the documents; the interface's language when none is given.</summary>
    public Func<string?>? LanguageSource { get; set; }

    public Action? AgreeAction { get; set; }

    public Action? CancelAction { get; set; }

    public LegalViewerController? Viewer { get; set; }

    public DeviceAgreementState State => state;

    public bool CanAgree => state.CanAgree;

    public DeviceAgreementView? Widgets => View as DeviceAgreementView;

    public static DeviceAgreementOverlay AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<DeviceAgreementOverlay>(dispatcher, ObjectName);

    /// <summary>Opens a document from its link; opening it counts as reading it.</summary>
    public void FollowLink(string url)
    {
        if (state.Follow(url) is not { } type)
        {
            return;
        }

        Widgets?.RefreshAgree(CanAgree);
        var opener = type == LegalDocumentType.Eula ? Widgets?.EulaLink : Widgets?.PrivacyLink;
        if (Viewer is { } viewer)
        {
            viewer.Open(type, state.LanguageCode, () => Widgets?.FocusAgain(opener));
        }
    }

    public void Agree()
    {
        if (!CanAgree || IsResolved)
        {
            return;
        }

        DeviceAgreementService.AcceptLocally(DeviceAgreementService.CurrentVersion);
        Resolve(true);
        AgreeAction?.Invoke();
    }

    public void Decline()
    {
        if (IsResolved)
        {
            return;
        }

        Resolve(false);
        CancelAction?.Invoke();
    }

    // Escape does not decline: closing the game is a choice the player makes with the button.
    public override void OnCancel()
    {
    }

    public override void ApplyLocalizedLabels()
    {
        var language = LanguageSource?.Invoke() ?? HexLocalization.CurrentLanguageCode;
        if (state.Parts is null || Core.Config.GameSettings.NormalizeLanguageCode(language) != state.LanguageCode)
        {
            // Another language is another text: both documents have to be opened again.
            state.SetLanguage(language);
            Widgets?.ShowBody(state.Parts!, resetToTop: true);
        }

        base.ApplyLocalizedLabels();
        Widgets?.RefreshAgree(CanAgree);
    }

    protected override void ResetForRun()
    {
        state.ClearMarks();
        Widgets?.RefreshAgree(false);
    }

    protected override ScreenView CreateView() => new DeviceAgreementView(this);

    protected override void OnShowing()
    {
        if (state.Parts is { } parts)
        {
            Widgets?.ShowBody(parts, resetToTop: true);
        }

        Widgets?.RefreshAgree(CanAgree);
    }
}
