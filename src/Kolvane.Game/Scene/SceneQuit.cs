using System.Collections;
using Kolvane.Core;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>
/// The orderly quit: what is unsaved is written first, the screens go, the curtain falls and holds briefly when
/// there is one, then the application ends. Asked again after it broke off, the game ends without it.
/// </summary>
internal sealed class SceneQuit(DispatcherScript scene)
{
    private Coroutine? routine;
    private bool asked;

    public bool IsQuitting => asked || routine is not null;

    public void Request()
    {
        if (asked || routine is { IsDone: false })
        {
            return;
        }

        if (routine is { WasStopped: true })
        {
            // The orderly quit broke off before it ended the game: asked again, the game ends without it.
            asked = true;
            AppLifecycle.Quit();
            return;
        }

        routine = scene.StartCoroutine(scene.QuitAfterHideRoutine());
    }

    public IEnumerator Routine(Action hideScreens)
    {
        SaveFirst();
        hideScreens();
        if (scene.QuitCurtain is { } curtain)
        {
            // Each as a routine of its own: a curtain that fails ends only itself, and the game still ends.
            yield return scene.StartCoroutine(curtain.FallRoutine(DispatcherScript.QuitCurtainFallSeconds));
            yield return scene.StartCoroutine(curtain.HoldAfterFallRoutine(DispatcherScript.QuitCurtainHoldSeconds));
        }

        asked = true;
        AppLifecycle.Quit();
    }

    // First of all: a quit that is cut short (the process killed under the curtain) loses nothing.
    private static void SaveFirst()
    {
        try
        {
            GameContext.Current.Ports.Preferences.Flush();
        }
        catch (Exception ex)
        {
            GameLog.Warning("DispatcherScript: preferences not saved before the quit: " + ex.Message);
        }
    }
}
