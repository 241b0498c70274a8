using Kolvane.Core.Exchange;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

/// <summary>A link or game file handed over while the game runs (a file dropped on the window, a second start).</summary>
internal static class SceneLaunch
{
    public static bool Open(DispatcherScript scene, string argument)
    {
        if (scene.OpenVerificationLinkIfAny(argument))
        {
            return true;
        }

        GameDeepLinkLoader.ApplicationUrl = argument;
        GameDeepLinkLoader.TryCaptureFromApplicationUrl();
        if (!scene.IsStartupComplete)
        {
            // The board is still hidden: the start-up opens the game when it hands the board over.
            return GameDeepLinkLoader.HasPendingGame;
        }

        var opened = GameDeepLinkLoader.TryConsumePendingGame(scene);
        GameLog.Info(opened ? "DispatcherScript: opened a game handed over by the desktop" : "DispatcherScript: the handed-over text holds no game");
        if (!opened)
        {
            // The game on the board stays; the message bar says why the file was not opened.
            scene.GameControllerSCR?.ShowLaunchRefusal();
        }

        return opened;
    }
}
