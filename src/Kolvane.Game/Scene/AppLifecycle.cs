using Kolvane.Core;
using Kolvane.Platform;

namespace Kolvane.Game.Scene;

public static class AppLifecycle
{
    /// <summary>Asks the platform to end the application.</summary>
    public static void Quit()
    {
        GameLog.Info("AppLifecycle: quit");
        GameContext.Current.Ports.Shell.Quit();
    }
}
