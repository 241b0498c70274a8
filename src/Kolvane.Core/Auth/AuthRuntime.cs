using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>The current game's host of the account routines (<see cref="AccountContext.RoutineHost"/>).</summary>
public static class AuthRuntime
{
    public static Behaviour? RoutineHost
    {
        get => GameContext.Current.Account.RoutineHost;
        set => GameContext.Current.Account.RoutineHost = value;
    }

    /// <summary>The host when it can run routines now, else null.</summary>
    public static Behaviour? ActiveHost => GameContext.Current.Account.ActiveHost;
}
