using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Platform;

namespace Kolvane.Core;

/// <summary>
/// What one running game shares: its ports to the machine, its clock and its log. The host builds one at start and
/// hands it to the scene root, which hands it to what it creates; a test builds its own.
/// </summary>
public sealed class GameContext : PlatformContext
{
    private readonly Lazy<AccountContext> account;
    private readonly Lazy<UserConf> settings;

    public GameContext(PlatformPorts ports, IClock clock, GameLogger? log = null)
        : base(ports, clock, log)
    {
        account = new Lazy<AccountContext>(() => new AccountContext(this));
        settings = new Lazy<UserConf>(() => new UserConf(Ports));
    }

    private GameContext(PlatformContext game)
        : base(game)
    {
        account = new Lazy<AccountContext>(() => new AccountContext(this));
        settings = new Lazy<UserConf>(() => new UserConf(Ports));
    }

    /// <summary>The game's account: server address, session, server calls, connectivity, sync marks.</summary>
    public AccountContext Account => account.Value;

    /// <summary>The user's settings and saved games, over this game's preferences.</summary>
    public UserConf Settings => settings.Value;

    /// <summary>A context over in-memory ports and a clock that moves only when told (tests, tools).</summary>
    public static GameContext InMemory() => new(PlatformPorts.InMemory(), new ManualClock());

    /// <summary>
    /// The game of this flow of control, for the static names that must reach it; what is handed a context uses
    /// that instead.
    /// </summary>
    public static new GameContext Current
    {
        get
        {
            var game = PlatformContext.Current;
            if (game is GameContext known)
            {
                return known;
            }

            // Made below the core (a test that only set ports): the same game, seen from here on as a whole.
            var whole = new GameContext(game);
            PlatformContext.Current = whole;
            return whole;
        }
    }
}
