using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>The object that runs the account services' background routines (the scene root sets itself here).</summary>
public static class AuthRuntime
{
    public static Behaviour? RoutineHost { get; set; }

    /// <summary>The host when it can run routines now, else null.</summary>
    public static Behaviour? ActiveHost => RoutineHost is { IsActiveAndEnabled: true } h ? h : null;
}
