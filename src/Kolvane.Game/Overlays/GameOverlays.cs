using Kolvane.Game.Overlays.About;
using Kolvane.Game.Overlays.AccountTerms;
using Kolvane.Game.Overlays.DeviceAgreement;
using Kolvane.Game.Overlays.LanguageSelection;
using Kolvane.Game.Overlays.LegalViewer;
using Kolvane.Game.Overlays.OfflineSyncPrompt;
using Kolvane.Game.Overlays.Tutorial;
using Kolvane.Game.Scene;
using Kolvane.Game.Screens;
using Kolvane.Game.Startup;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Overlays;

/// <summary>
/// Puts the first-run and prompt overlays into the scene (hidden, directly below the scene root, so the scene
/// root walks them like its screens) and wires them: the documents open in one viewer, the menu opens the
/// tutorial and the about box.
/// </summary>
public static class GameOverlays
{
    /// <summary>The overlay's scene object directly below the scene root, hidden, with its controller initialised.</summary>
    public static T Place<T>(DispatcherScript disp, string objectName)
        where T : ScreenController, new()
    {
        var obj = disp.GameObject.FindChild(objectName) ?? new SceneObject(objectName, disp.GameObject);
        obj.SetActive(false);
        var overlay = obj.GetComponent<T>() ?? obj.AddComponent<T>();
        overlay.Init(disp);
        return overlay;
    }

    public static StartupPrompts Install(DispatcherScript disp)
    {
        var viewer = LegalViewerController.AddTo(disp);
        var language = LanguageSelectionOverlay.AddTo(disp);
        var agreement = DeviceAgreementOverlay.AddTo(disp);
        agreement.Viewer = viewer;
        agreement.LanguageSource = () => disp.MyGameSettings.LanguageCode;
        agreement.CancelAction = disp.RequestQuit;
        var tutorial = TutorialOverlayPresenter.AddTo(disp);
        var terms = AccountTermsOverlay.AddTo(disp);
        var offlineSync = OfflineSyncPromptPresenter.AddTo(disp);
        disp.OfflineSyncPrompt = offlineSync.RunFor;
        var about = AboutOverlay.AddTo(disp);
        about.Viewer = viewer;
        if (disp.MenuControllerSCR is { } menu)
        {
            menu.TutorialAction = tutorial.Open;
            menu.AboutAction = about.Show;
        }

        return new StartupPrompts
        {
            LanguageSelection = language,
            DeviceAgreement = agreement,
            AccountTerms = terms,
            Tutorial = tutorial,
        };
    }
}
