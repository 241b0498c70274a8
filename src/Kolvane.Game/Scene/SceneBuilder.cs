using Kolvane.Game.Board;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>
/// Builds the game scene in code: the scene root and the named objects its controllers look up. Screens that are
/// hidden while the scene loads start hidden here.
/// </summary>
public static class SceneBuilder
{
    public static DispatcherScript Build(SceneGraph scene)
    {
        var root = scene.CreateRoot("Dispatcher");
        var dispatcher = root.AddComponent<DispatcherScript>();

        var controller = new SceneObject("GameController", root);
        controller.AddComponent<GameControllerScript>();
        Field(controller, "PlayField");
        Field(controller, "ChoiceField");
        new SceneObject("FocusLens", controller).AddComponent<SpriteRenderer>().PictureId = "hexring";
        new SceneObject("EndOfGamePositivEffect", controller).SetActive(false);
        return dispatcher;
    }

    private static void Field(SceneObject controller, string name)
    {
        var field = new SceneObject(name, controller);
        var background = new SceneObject(name + "Background", field);
        background.AddComponent<SpriteRenderer>().PictureId = "rect";
    }
}
