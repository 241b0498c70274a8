namespace Kolvane.Platform.Scene;

/// <summary>
/// The root objects of one scene and the order of a frame over them: routines first, then the per-frame calls,
/// then the late calls. Objects are visited depth first, children in order; objects added during a frame take
/// part from the next frame on.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> frameBehaviours = new();
    private bool stepping;

    public IReadOnlyList<SceneObject> Roots => roots;

    public Camera2D Camera { get; } = new();

    /// <summary>Tests turn this on so a failing frame call fails the test instead of only being logged.</summary>
    public bool RethrowFrameErrors { get; set; }

    public SceneObject CreateRoot(string name)
    {
        var obj = new SceneObject(name) { graph = this };
        roots.Add(obj);
        return obj;
    }

    /// <summary>Destroys every object of the scene.</summary>
    public void Clear()
    {
        foreach (var root in roots.ToArray())
        {
            root.Destroy();
        }

        roots.Clear();
    }

    /// <summary>
    /// Visits every object that is active in the hierarchy, depth first, children in order; hidden subtrees are
    /// skipped whole. The visitor must not add or remove objects. The state goes to the visitor, so a static
    /// visitor walks the scene without allocating (it runs every frame).
    /// </summary>
    public void ForEachActive<TState>(TState state, Action<SceneObject, TState> visit)
    {
        foreach (var root in roots)
        {
            if (!root.IsDestroyed && root.ActiveSelf)
            {
                Visit(root, state, visit);
            }
        }
    }

    // Indexed loops, since the lists' enumerators behind their read-only interfaces would be allocated once per
    // object and frame.
    private static void Visit<TState>(SceneObject obj, TState state, Action<SceneObject, TState> visit)
    {
        visit(obj, state);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                Visit(children[i], state, visit);
            }
        }
    }

    /// <summary>The game this scene belongs to; its behaviours reach the game's ports through it.</summary>
    public PlatformContext? Game { get; set; }

    /// <summary>The input of the frame being stepped, as the host handed it down (empty between frames).</summary>
    public FrameInput Input { get; private set; } = FrameInput.Empty;

    /// <summary>The clock of the frame being stepped (or of the last one).</summary>
    public IClock? Clock { get; private set; }

    /// <summary>A frame without input (routines and timers only).</summary>
    public void Step(IClock clock) => Step(clock, FrameInput.Empty);

    /// <summary>
    /// One frame: routines, then per-frame calls, then late calls, with this frame's input. The clock must already
    /// be advanced.
    /// </summary>
    public void Step(IClock clock, FrameInput input)
    {
        ArgumentNullException.ThrowIfNull(clock);
        // A step inside a step (a test driving a nested frame) gets its own input; the outer one keeps its own.
        var outer = Input;
        Clock = clock;
        Input = input ?? FrameInput.Empty;
        try
        {
            StepObjects(clock);
        }
        finally
        {
            Input = outer;
        }
    }

    private void StepObjects(IClock clock)
    {
        roots.RemoveAll(IsDestroyedRoot);
        // The list is kept between frames so a still frame allocates nothing; a step inside a step gets its own.
        var behaviours = stepping ? new List<Behaviour>() : frameBehaviours;
        var outer = !stepping;
        stepping = true;
        try
        {
            CollectActiveBehaviours(behaviours);
            foreach (var b in behaviours)
            {
                if (b.IsActiveAndEnabled)
                {
                    b.StepRoutines(clock);
                }
            }

            foreach (var b in behaviours)
            {
                if (!b.IsActiveAndEnabled)
                {
                    continue;
                }

                if (!b.Started)
                {
                    b.Started = true;
                    Guard(b, FrameCall.Start);
                }

                if (b.IsActiveAndEnabled)
                {
                    Guard(b, FrameCall.Update);
                }
            }

            foreach (var b in behaviours)
            {
                if (b.IsActiveAndEnabled)
                {
                    Guard(b, FrameCall.LateUpdate);
                }
            }
        }
        finally
        {
            behaviours.Clear();
            if (outer)
            {
                stepping = false;
            }
        }
    }

    private static readonly Predicate<SceneObject> IsDestroyedRoot = r => r.IsDestroyed;

    // Collected before any call, so objects made or destroyed by the calls change nothing until the next frame.
    private void CollectActiveBehaviours(List<Behaviour> list) => ForEachActive(list, static (obj, into) =>
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                into.Add(b);
            }
        }
    });

    private enum FrameCall
    {
        Start,
        Update,
        LateUpdate,
    }

    // A failing behaviour must not take the whole frame loop down with it.
    private void Guard(Behaviour b, FrameCall call)
    {
        try
        {
            switch (call)
            {
                case FrameCall.Start:
                    b.CallStart();
                    break;
                case FrameCall.Update:
                    b.CallUpdate();
                    break;
                default:
                    b.CallLateUpdate();
                    break;
            }
        }
        catch (Exception ex) when (!RethrowFrameErrors)
        {
            GameLog.Error($"{b.GetType().Name}: frame call on {b.GameObject.Name} failed: {ex}");
        }
    }
}
