using Kolvane.Platform.Scene;

namespace Kolvane.Core.Auth;

/// <summary>
/// One game's account: where its server is, who is logged in, the way to the server, the connectivity monitor and
/// the preference sync's marks. Owned by the game's context; two games never share any of it.
/// </summary>
public sealed class AccountContext
{
    private AuthSession session;

    public AccountContext(GameContext game)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        Config = new ServerAddress();
        session = new AuthSession(game.Ports);
        Api = new ServerApi(this);
        Connectivity = new ConnectivityMonitor(this);
    }

    public GameContext Game { get; }

    public ServerAddress Config { get; }

    public AuthSession Session => session;

    public ServerApi Api { get; }

    public ConnectivityMonitor Connectivity { get; }

    /// <summary>What the preference sync remembers between its routines.</summary>
    public PrefsSyncMarks SyncMarks { get; } = new();

    /// <summary>The object that runs the account's background routines (the scene root sets itself here).</summary>
    public Behaviour? RoutineHost { get; set; }

    /// <summary>The host when it can run routines now, else null.</summary>
    public Behaviour? ActiveHost => RoutineHost is { IsActiveAndEnabled: true } h ? h : null;

    /// <summary>The account's own listener of the online state, while the game runs.</summary>
    internal Action<bool>? Upkeep { get; set; }

    /// <summary>A fresh in-memory session over the same ports (tests; a new process does the same).</summary>
    public void ResetSession() => session = new AuthSession(Game.Ports);
}
