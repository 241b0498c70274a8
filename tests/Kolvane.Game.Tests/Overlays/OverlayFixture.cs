/*
 * Prepares a screen fixture for the overlay tests and finds the overlays in it. A test calls
 * FirstStart first, which clears the document cache, builds the fixture and then installs the
 * shipped resources and a new recording shell. The lookups afterwards take the fixture and search
 * the children of its display object. Shell and the platform services are static, so tests using
 * them must not overlap; the screen host collection runs them one after another.
 */
using Kolvane.Core.Legal;
using Kolvane.Game.Overlays.About;
using Kolvane.Game.Overlays.DeviceAgreement;
using Kolvane.Game.Overlays.LanguageSelection;
using Kolvane.Game.Overlays.LegalViewer;
using Kolvane.Game.Overlays.Tutorial;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Kolvane.Ui.Input;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Tests.Overlays;

/// <summary>The overlays of a first start (or of a returning player) on the screen fixture, with the shipped documents.</summary>
internal static class OverlayFixture
{
    /// <summary>
    /// The search runs once, at the first FirstStart, and its result is shared by the later ones. A
    /// failed search is remembered too, so later calls throw the same exception.
    /// </summary>
    private static readonly Lazy<IResources> shipped = new(() =>
    {
        // Climbs from the folder of the test binaries to the root and takes the nearest resources
        // folder. Asking for its Legal subfolder passes over another folder that merely has the
        // same name.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "resources");
            if (Directory.Exists(Path.Combine(folder, "Legal")))
            {
                return new FileResources(folder);
            }
        }

        throw new InvalidOperationException("resources/Legal not found");
    });

    public static ScreenFixture FirstStart(OffscreenScreenHost host, int width = 540, int height = 960, bool returningPlayer = false)
    {
        // Documents cached by an earlier test would otherwise be served instead of those from the
        // resources set below.
        LegalDocumentLoader.ResetCacheForTests();
        var f = new ScreenFixture(host, width, height, returningPlayer: returningPlayer);
        // Assigned after the fixture is built, so these two services are in force whatever its
        // constructor installs.
        PlatformServices.Resources = shipped.Value;
        PlatformServices.Shell = Shell = new RecordingShell();
        return f;
    }

    /// <summary>
    /// Replaced by each FirstStart, so OpenedUrls and QuitRequests belong to the current test; a
    /// reference kept from before would show old records.
    /// </summary>
    public static RecordingShell Shell { get; private set; } = new();

    /// <summary>
    /// Throws when the child is missing or does not have exactly one component of type T, so a
    /// wrong name stops the test here.
    /// </summary>
    public static T Overlay<T>(ScreenFixture f, string name)
        where T : class => f.Disp.GameObject.FindChild(name)!.Components.OfType<T>().Single();

    public static LanguageSelectionOverlay Language(ScreenFixture f) => Overlay<LanguageSelectionOverlay>(f, LanguageSelectionOverlay.ObjectName);

    public static DeviceAgreementOverlay Agreement(ScreenFixture f) => Overlay<DeviceAgreementOverlay>(f, DeviceAgreementOverlay.ObjectName);

    public static LegalViewerController Viewer(ScreenFixture f) => Overlay<LegalViewerController>(f, LegalViewerController.ObjectName);

    public static TutorialOverlayPresenter Tutorial(ScreenFixture f) => Overlay<TutorialOverlayPresenter>(f, TutorialOverlayPresenter.ObjectName);

    public static AboutOverlay About(ScreenFixture f) => Overlay<AboutOverlay>(f, AboutOverlay.ObjectName);

    /// <summary>The control the top scope has focused.</summary>
    public static Widget? Focused() => (VantDialogInputHub.Instance?.Top?.FocusedControl as MyraDialogControl)?.Widget;

    public static bool Shown(Widget? w) => w is not null && MyraWidgetTree.IsShownInHierarchy(w);
}
