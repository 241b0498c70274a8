using System.Collections;

namespace Kolvane.Platform.Scene;

/// <summary>
/// A component with per-frame calls and routines. Routines end when the object is hidden or destroyed, as the
/// engine the game was written for does it.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly Predicate<Coroutine> IsDoneRoutine = r => r.IsDone;
    private readonly List<Coroutine> routines = new();
    private List<Coroutine>? steppingCopy;

    public bool Enabled { get; set; } = true;

    internal bool Started { get; set; }

    /// <summary>True while this behaviour takes per-frame calls and may run routines.</summary>
    public bool IsActiveAndEnabled => Enabled && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>The input of the frame being stepped, handed down by the host through the scene.</summary>
    protected FrameInput FrameInput => IsAttached ? GameObject.Scene?.Input ?? FrameInput.Empty : FrameInput.Empty;

    /// <summary>The clock of the scene this behaviour is in.</summary>
    protected IClock SceneClock => (IsAttached ? GameObject.Scene?.Clock : null) ?? Game.Clock;

    /// <summary>The ports of the game this behaviour's scene belongs to.</summary>
    protected PlatformPorts Ports => Game.Ports;

    // A behaviour outside a scene of a known game (tests that build one bare) belongs to the current game.
    private PlatformContext Game => (IsAttached ? GameObject.Scene?.Game : null) ?? PlatformContext.Current;

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (!IsAttached || !GameObject.ActiveInHierarchy)
        {
            GameLog.Warning($"Coroutine: cannot start a routine on inactive object {(IsAttached ? GameObject.Name : "(detached)")}");
            co.Stop();
            return co;
        }

        routines.Add(co);
        co.Step(SceneClock);
        return co;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routines.Remove(routine))
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines.ToArray())
        {
            r.Stop();
        }

        routines.Clear();
    }

    /// <summary>Called once, before the first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called once per frame while active.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called once per frame after every <see cref="Update"/> of the frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal override void HandleDisable()
    {
        StopAllCoroutines();
        base.HandleDisable();
    }

    internal override void HandleDestroy()
    {
        StopAllCoroutines();
        base.HandleDestroy();
    }

    internal void StepRoutines(IClock clock)
    {
        if (routines.Count == 0)
        {
            return;
        }

        // A routine may start or stop others while it steps: step a copy, kept between frames so that stepping
        // allocates nothing.
        var copy = steppingCopy is { Count: 0 } spare ? spare : new List<Coroutine>(routines.Count);
        steppingCopy = null;
        copy.AddRange(routines);
        foreach (var r in copy)
        {
            r.Step(clock);
        }

        copy.Clear();
        steppingCopy = copy;
        routines.RemoveAll(IsDoneRoutine);
    }
}
