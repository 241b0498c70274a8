/*
 * Opens the overlays one after another in a single fixture, checks that each is shown and in
 * front, and saves a picture of it. The theory repeats this for each window shape and language
 * from Shapes. An overlay is hidden again before the next one opens, so a picture shows one at a
 * time. The checks cover visibility only; whether the layout looks right is for the person who
 * views the pictures.
 */
using System.Collections;
using Kolvane.Core.Legal;
using Kolvane.Game.Overlays.AccountTerms;
using Kolvane.Game.Overlays.OfflineSyncPrompt;
using Kolvane.Game.Screens;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Ui.Widgets;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

/// <summary>Pictures of every overlay in three window shapes and all six languages, for a person to look at.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class OverlayPictureTests(OffscreenScreenHost host)
{
    /// <summary>
    /// Combines each shape with each supported language; three shapes and six languages make 18
    /// cases. A newly supported language joins without a change here.
    /// </summary>
    public static TheoryData<int, int, string> Shapes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1080, 1920) })
        {
            foreach (var code in Kolvane.Core.Localization.LocalizationLanguages.SupportedCodes)
            {
                data.Add(w, h, code);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_overlay_shows_its_panel_in_the_window(int width, int height, string language)
    {
        using var f = FirstStart(host, width, height, returningPlayer: true);
        // Applied before any overlay opens and not persisted, so the texts are set in this case's
        // language without changing the stored settings.
        f.Disp.ApplyLanguage(language, persistSettings: false);
        f.Frames();
        // Pairs each screen with the way to open it. The openings are delegates, so nothing
        // appears until the loop calls them. Routines that wait for the user's answer are started
        // as coroutines and not awaited, as no answer comes here. The tutorial goes on one page,
        // so its picture shows the second.
        var shots = new List<(ScreenController Screen, Action Open)>
        {
            (Language(f), () => f.Disp.StartCoroutine(Language(f).RunUntilResolved())),
            (Agreement(f), () => f.Disp.StartCoroutine(Agreement(f).RunUntilResolved())),
            (Viewer(f), () => Viewer(f).Open(LegalDocumentType.Privacy, language)),
            (Tutorial(f), () => { Tutorial(f).Open(); Tutorial(f).Next(); }),
            (About(f), () => About(f).Show()),
            (Overlay<AccountTermsOverlay>(f, AccountTermsOverlay.ObjectName), () => f.Disp.StartCoroutine(Overlay<AccountTermsOverlay>(f, AccountTermsOverlay.ObjectName).RunUntilResolved())),
            (Overlay<OfflineSyncPromptPresenter>(f, OfflineSyncPromptPresenter.ObjectName), () => f.Disp.StartCoroutine(Overlay<OfflineSyncPromptPresenter>(f, OfflineSyncPromptPresenter.ObjectName).RunFor(f.Disp.MyUserConf, 1))),
        };

        foreach (var (screen, open) in shots)
        {
            open();
            f.Frames(2);
            // The screen name is the failure message, because one case covers several overlays.
            Assert.True(screen.IsShown, screen.ScreenName);
            Assert.True(MyraWidgetTree.IsShownInHierarchy(screen.View!.Root!), screen.ScreenName);
            f.ShowsInFront(screen.ScreenName);
            // The name holds screen, size and language, so the cases do not overwrite each other's
            // pictures.
            f.Picture($"overlay-{screen.ScreenName}-{width}x{height}-{language}");
            // Closes the overlay without an answer; left open, it could cover the next one and
            // fail the check for the front.
            screen.Hide();
            f.Frames();
        }
    }
}
