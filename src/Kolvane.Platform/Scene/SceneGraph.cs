namespace Kolvane.Platform.Scene;

/// <summary>
/// The root objects of one scene and the order of a frame over them: routines first, then the per-frame calls,
/// then the late calls. Objects are visited depth first, children in order; objects added during a frame take
/// part from the next frame on.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<SceneObject> roots = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneGraph() => Camera2D.Main = Camera;

    public Camera2D Camera { get; } = new();

    /// <summary>Tests turn this on so a failing frame call fails the test instead of only being logged.</summary>
    public bool RethrowFrameErrors { get; set; }

    public SceneObject CreateRoot(string name)
    {
        var obj = new SceneObject(name);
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
    /// skipped whole. The visitor must not add or remove objects.
    /// </summary>
    public void ForEachActive(Action<SceneObject> visit)
    {
        foreach (var root in roots)
        {
            if (!root.IsDestroyed && root.ActiveSelf)
            {
                Visit(root, visit);
            }
        }
    }

    private static void Visit(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        foreach (var child in obj.Children)
        {
            if (child.ActiveSelf)
            {
                Visit(child, visit);
            }
        }
    }

    /// <summary>One frame: routines, then per-frame calls, then late calls. The clock must already be advanced.</summary>
    public void Step(IClock clock)
    {
        roots.RemoveAll(r => r.IsDestroyed);
        var behaviours = ActiveBehaviours();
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
                Guard(b, b.CallStart);
            }

            if (b.IsActiveAndEnabled)
            {
                Guard(b, b.CallUpdate);
            }
        }

        foreach (var b in behaviours)
        {
            if (b.IsActiveAndEnabled)
            {
                Guard(b, b.CallLateUpdate);
            }
        }
    }

    // Collected before any call, so objects made or destroyed by the calls change nothing until the next frame.
    private List<Behaviour> ActiveBehaviours()
    {
        var list = new List<Behaviour>();
        ForEachActive(obj =>
        {
            foreach (var c in obj.Components)
            {
                if (c is Behaviour b)
                {
                    list.Add(b);
                }
            }
        });
        return list;
    }

    // A failing behaviour must not take the whole frame loop down with it.
    private void Guard(Behaviour b, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex) when (!RethrowFrameErrors)
        {
            GameLog.Error($"{b.GetType().Name}: frame call on {b.GameObject.Name} failed: {ex}");
        }
    }
}
