using Kolvane.Platform;

namespace Kolvane.Core;

/// <summary>
/// What one running game shares: its ports to the machine and its clock. The host builds one at start and hands it
/// to the scene root, which hands it to what it creates; a test builds its own.
/// </summary>
public sealed class GameContext
{
    public GameContext(PlatformPorts ports, IClock clock)
    {
        Ports = ports ?? throw new ArgumentNullException(nameof(ports));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public PlatformPorts Ports { get; }

    public IClock Clock { get; }

    /// <summary>A context over in-memory ports and a clock that moves only when told (tests, tools).</summary>
    public static GameContext InMemory() => new(PlatformPorts.InMemory(), new ManualClock());
}
