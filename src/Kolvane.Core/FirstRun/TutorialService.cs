using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core.FirstRun;

/// <summary>Whether the start-up tutorial was closed once on this device, and whether the start shows it.</summary>
public static class TutorialService
{
    public const string CompletedKey = "TUTORIAL_COMPLETED";

    public static bool IsCompleted => GameContext.Current.Ports.Preferences.GetInt(CompletedKey) == 1;

    /// <summary>Not for a player who is signed in (online or offline): they have played before.</summary>
    public static bool ShouldShowAtStartup() => ShouldShowAtStartup(UserConf.Instance);

    public static bool ShouldShowAtStartup(UserConf userConf) => !userConf.IsLoggedIn && !IsCompleted;

    public static void MarkCompleted()
    {
        GameContext.Current.Ports.Preferences.SetInt(CompletedKey, 1);
        GameContext.Current.Ports.Preferences.Flush();
    }
}
