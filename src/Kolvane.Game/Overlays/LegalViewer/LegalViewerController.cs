using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Game.Screens;
using Kolvane.Platform;

namespace Kolvane.Game.Overlays.LegalViewer;

/// <summary>
/// Shows one legal document in the game, scrollable, with a secondary action that opens its web version.
/// Escape or Close give the focus back to whatever opened it.
/// </summary>
public sealed class LegalViewerController : ScreenController
{
    public const string ObjectName = "LegalViewer";

    private Action? onClosed;

    public override string ScreenName => "LegalViewer";

    protected override int DefaultSortingOrder => LegalViewerView.SortingOrderValue;

    public string DocumentType { get; private set; } = LegalDocumentType.Eula;

    public string LanguageCode { get; private set; } = "en";

    /// <summary>The document's converted text as it is shown.</summary>
    public string Text { get; private set; } = "";

    public string Title => HexLocalization.Get(TitleKey(DocumentType));

    public LegalViewerView? Widgets => View as LegalViewerView;

    public static LegalViewerController AddTo(Scene.DispatcherScript dispatcher) => GameOverlays.Place<LegalViewerController>(dispatcher, ObjectName);

    public static string TitleKey(string type) => type switch
    {
        LegalDocumentType.Privacy => "about.button.privacy",
        LegalDocumentType.Licenses => "about.button.licenses",
        _ => "about.button.eula",
    };

    /// <summary>Opens a document; <paramref name="closed"/> runs when the viewer is closed again.</summary>
    public void Open(string type, string? languageCode, Action? closed = null)
    {
        DocumentType = type;
        LanguageCode = Core.Config.GameSettings.NormalizeLanguageCode(languageCode);
        Text = LegalDocumentLoader.LoadConvertedDocument(type, LanguageCode);
        onClosed = closed;
        if (IsShown)
        {
            OnShowing();
        }
        else
        {
            Show();
        }
    }

    public void Close()
    {
        if (!IsShown)
        {
            return;
        }

        Hide();
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    public override void OnCancel() => Close();

    /// <summary>The web version of the shown document in the system browser.</summary>
    public void OpenInBrowser()
    {
        if (ApplicationSettings.WebDocumentUrl(DocumentType, LanguageCode) is { } url)
        {
            Ports.Shell.OpenUrl(url);
        }
    }

    /// <summary>A link inside a document: another document opens here, a web page in the browser.</summary>
    public void FollowLink(string url)
    {
        if (ApplicationSettings.TryParseDocumentUrl(url, out var type, out var code))
        {
            Open(type, code, onClosed);
        }
        else if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" or "mailto")
        {
            Ports.Shell.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            GameLog.Warning("LegalViewer: a link that is no web address was not followed");
        }
    }

    public override void HideForQuit()
    {
        onClosed = null;
        Hide();
    }

    protected override ScreenView CreateView() => new LegalViewerView(this);

    protected override void OnShowing() => Widgets?.ShowDocument(Title, Text);
}
