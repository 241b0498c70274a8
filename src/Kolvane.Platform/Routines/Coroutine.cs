using System.Collections;

namespace Kolvane.Platform.Scene;

/// <summary>
/// A resumable routine started on a behaviour. Yielding it from another routine waits until it has ended.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();
    private Func<IClock, bool>? waitingOn;
    private long lastStepFrame = -1;
    private bool stepping;

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        stack.Push(routine);
    }

    public Behaviour Host { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the routine was stopped or its host went away before it finished.</summary>
    public bool WasStopped { get; private set; }

    internal override Func<IClock, bool> Begin(IClock clock) => _ => IsDone;

    internal void Stop()
    {
        if (!IsDone)
        {
            WasStopped = true;
            IsDone = true;
            // A routine that stops itself is still inside its MoveNext: its enumerators are released when it returns.
            if (!stepping)
            {
                DisposeStack();
            }
        }
    }

    /// <summary>Releases what the unfinished enumerators hold, top first, so their finally and using blocks run.</summary>
    private void DisposeStack()
    {
        while (stack.Count > 0)
        {
            var enumerator = stack.Pop();
            if (enumerator is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    // One enumerator that fails to let go keeps none of those below it from being released.
                    GameLog.Error($"Coroutine: releasing a routine on {Host.GameObject.Name} failed: {ex}");
                }
            }
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, at most once per frame.</summary>
    internal void Step(IClock clock)
    {
        if (IsDone || lastStepFrame == clock.FrameCount)
        {
            return;
        }

        if (waitingOn is not null && !Finished(waitingOn, clock))
        {
            return;
        }

        lastStepFrame = clock.FrameCount;
        waitingOn = null;
        stepping = true;
        try
        {
            Run(clock);
        }
        finally
        {
            stepping = false;
            if (IsDone)
            {
                DisposeStack();
            }
        }
    }

    private void Run(IClock clock)
    {
        while (stack.Count > 0 && !IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(ex);
                return;
            }

            if (!moved)
            {
                stack.Pop();
                (top as IDisposable)?.Dispose();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    waitingOn = NextFrame;
                    return;
                case IEnumerator nested:
                    // A nested routine runs inside this one, at once, as part of the same frame.
                    stack.Push(nested);
                    continue;
                case YieldInstruction wait:
                    if (wait == this)
                    {
                        Fail(new InvalidOperationException("A routine cannot wait for itself."));
                        return;
                    }

                    waitingOn = wait.Begin(clock);
                    return;
                default:
                    // Any other value waits one frame, as in the engine this layer stands in for.
                    waitingOn = NextFrame;
                    return;
            }
        }

        IsDone = true;
    }

    // A wait whose test throws ends the routine like a throwing routine does, instead of the whole frame.
    private bool Finished(Func<IClock, bool> wait, IClock clock)
    {
        try
        {
            return wait(clock);
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
    }

    private void Fail(Exception ex)
    {
        GameLog.Error($"Coroutine: routine on {Host.GameObject.Name} failed: {ex}");
        Stop();
    }

    private static readonly Func<IClock, bool> NextFrame = _ => true;
}
