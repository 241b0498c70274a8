using Kolvane.Core.Legal;
using Kolvane.Game.Overlays.LegalViewer;
using Kolvane.Game.Screens;
using Kolvane.Platform;

namespace Kolvane.Game.Overlays.About;

/// <summary>
/// The about box: name, version and build from the assembly, the two documents, the game guide, credits and the
/// licences of the shipped libraries. The documents and licences open in the game; web pages in the browser.
/// </summary>
public sealed class AboutOverlay : ScreenController
{
    public const string ObjectName = "About";

    public override string ScreenName => "About";

    protected override int DefaultSortingOrder => PromptOverlay.PromptSortingOrder;

    public LegalViewerController? Viewer { get; set; }

    public AboutView? Widgets => View as AboutView;

    public static AboutOverlay AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<AboutOverlay>(dispatcher, ObjectName);

    /// <summary>A link of the about box: a document opens in the viewer, a web page in the browser.</summary>
    public void FollowLink(string url, Action? whenViewerCloses = null)
    {
        if (ApplicationSettings.TryParseDocumentUrl(url, out var type, out var code) && Viewer is { } viewer)
        {
            viewer.Open(type, code, whenViewerCloses);
        }
        else
        {
            Ports.Shell.OpenUrl(url);
        }
    }

    public override void OnCancel() => Hide();

    public override void ApplyLocalizedLabels()
    {
        base.ApplyLocalizedLabels();
        Widgets?.ShowParts(AboutBody.Parts());
    }

    protected override ScreenView CreateView() => new AboutView(this);

    // Laying out and the labels have just filled in the text; opening only starts it from the top.
    protected override void OnShowing() => Widgets?.ScrollToTop();
}
