using Kolvane.Platform.Scene;

namespace Kolvane.Platform;

/// <summary>
/// One running game below the game's own layers: its ports, its clock, its log, the counter of drawn changes and
/// the per-game objects of the layers above. The host makes one at start; each test makes its own.
/// </summary>
public class PlatformContext
{
    // One per flow of control, so tests running side by side never meet each other's game. The host sets it once
    // on the main thread; the workers it starts inherit it.
    private static readonly AsyncLocal<PlatformContext?> current = new();

    private readonly Dictionary<Type, object> slots;

    public PlatformContext(PlatformPorts ports, IClock clock, GameLogger? log = null)
    {
        Ports = ports ?? throw new ArgumentNullException(nameof(ports));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Log = log ?? new GameLogger();
        Drawn = new DrawnChanges();
        slots = new Dictionary<Type, object>();
    }

    /// <summary>The same game seen by a layer above: everything is shared with <paramref name="game"/>.</summary>
    protected PlatformContext(PlatformContext game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Ports = game.Ports;
        Clock = game.Clock;
        Log = game.Log;
        Drawn = game.Drawn;
        slots = game.slots;
    }

    public PlatformPorts Ports { get; }

    /// <summary>The frame loop's clock (the host's, or a test's manual one).</summary>
    public IClock Clock { get; set; }

    public GameLogger Log { get; }


    /// <summary>Moves on with every change of what is drawn (see <see cref="SceneChanges"/>).</summary>
    public DrawnChanges Drawn { get; }

    /// <summary>
    /// The game of this flow of control, for the few static names that must reach it. A flow that never set one
    /// gets a fresh in-memory game of its own.
    /// </summary>
    public static PlatformContext Current
    {
        get => current.Value ??= new PlatformContext(PlatformPorts.InMemory(), new ManualClock());
        set => current.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current game, when this flow has one (no fresh game is made).</summary>
    public static PlatformContext? CurrentOrNull => current.Value;

    /// <summary>This game's one object of type <typeparamref name="T"/>, made on first use.</summary>
    public T Slot<T>(Func<T> create)
        where T : class
    {
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var found))
            {
                return (T)found;
            }
        }

        var made = create();
        lock (slots)
        {
            if (slots.TryGetValue(typeof(T), out var raced))
            {
                return (T)raced;
            }

            slots[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Replaces this game's object of type <typeparamref name="T"/> (tests start one afresh).</summary>
    public void SetSlot<T>(T value)
        where T : class
    {
        lock (slots)
        {
            slots[typeof(T)] = value;
        }
    }
}
