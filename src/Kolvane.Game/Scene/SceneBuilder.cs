using Kolvane.Core;
using Kolvane.Game.Board;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Game.Screens.Menu;
using Kolvane.Game.Screens.Settings;
using Kolvane.Game.Screens.UpperMenu;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>
/// Builds the game scene in code: the scene root and the named objects its controllers look up. Screens that are
/// hidden while the scene loads start hidden here.
/// </summary>
public static class SceneBuilder
{
    public static DispatcherScript Build(SceneGraph scene, GameContext context)
    {
        scene.Game = context;
        var root = scene.CreateRoot("Dispatcher");
        var dispatcher = root.AddComponent<DispatcherScript>();
        dispatcher.Context = context;

        new SceneObject("UpperMenuController", root).AddComponent<UpperMenuControllerScript>();
        var controller = new SceneObject("GameController", root);
        controller.AddComponent<GameControllerScript>();
        Field(controller, "PlayField");
        Field(controller, "ChoiceField");
        new SceneObject("FocusLens", controller).AddComponent<SpriteRenderer>().PictureId = "hexring";
        new SceneObject("EndOfGamePositivEffect", controller).SetActive(false);
        Hidden(root, "MenuController").AddComponent<MenuControllerScript>();
        Hidden(root, "SettingsController").AddComponent<SettingsControllerScript>();
        Hidden(root, "LoginProfileController").AddComponent<LoginProfileControllerScript>();
        Hidden(root, "StatisticsController").AddComponent<Kolvane.Game.Screens.Statistics.StatisticsControllerScript>();
        Hidden(root, "KeyHelpOverlay").AddComponent<Kolvane.Game.Overlays.KeyHelp.KeyHelpOverlayController>();
        Hidden(root, "ConfirmOverlay").AddComponent<Kolvane.Game.Overlays.Confirm.ConfirmOverlayController>();
        return dispatcher;
    }

    // The screens above the board start hidden; the scene root does not hide them.
    private static SceneObject Hidden(SceneObject root, string name)
    {
        var obj = new SceneObject(name, root);
        obj.SetActive(false);
        return obj;
    }

    private static void Field(SceneObject controller, string name)
    {
        var field = new SceneObject(name, controller);
        var background = new SceneObject(name + "Background", field);
        background.AddComponent<SpriteRenderer>().PictureId = "rect";
    }
}
