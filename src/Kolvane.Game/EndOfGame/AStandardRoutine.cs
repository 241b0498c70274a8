using System.Collections;
using Kolvane.Core;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.EndOfGame;

/// <summary>
/// A timed routine that runs on a behaviour's object, with an optional life time and optional actions before its
/// first step and after its last. Every started routine is listed until it is stopped or its time is over.
/// </summary>
public abstract class AStandardRoutine
{
    // Listed per game: stopping "every routine" stops this game's, never another's.
    private sealed class Running
    {
        public readonly List<AStandardRoutine> Routines = new();
    }

    private static List<AStandardRoutine> allRunningRoutines => PlatformContext.Current.Slot(() => new Running()).Routines;

    protected Behaviour? baseOfRoutine;
    protected Action? preAction;
    protected Action? postAction;
    protected DateTime endTime = DateTime.MaxValue;
    protected bool baseInitialized;

    /// <summary>Routines started and neither stopped nor past their life time (a snapshot).</summary>
    public static IReadOnlyList<AStandardRoutine> AllRunningRoutines => allRunningRoutines.ToArray();

    public Coroutine? RunningCoroutine { get; private set; }

    public bool IsBaseInitialized => baseInitialized;

    public DateTime EndTime => endTime;

    /// <param name="maximalLifeTime">Seconds; zero or less means no limit.</param>
    public void InitBase(Behaviour routineObject, Action? pre, Action? post, double maximalLifeTime)
    {
        baseOfRoutine = routineObject ?? throw new ArgumentNullException(nameof(routineObject));
        preAction = pre;
        postAction = post;
        endTime = maximalLifeTime > 0 ? Now.AddSeconds(maximalLifeTime) : DateTime.MaxValue;
        baseInitialized = true;
    }

    public void Start()
    {
        if (!baseInitialized || baseOfRoutine is null)
        {
            throw new InvalidOperationException(GetType().Name + " is not initialized: call InitBase before Start.");
        }

        allRunningRoutines.RemoveAll(r => r.CheckTimeIsOver());
        allRunningRoutines.Add(this);
        RunningCoroutine = baseOfRoutine.StartCoroutine(Run());
    }

    public virtual void Stop()
    {
        GameLog.Info(GetType().Name + ": stopped");
        allRunningRoutines.Remove(this);
        endTime = Now;
    }

    public bool CheckTimeIsOver() => Now >= endTime;

    /// <summary>Stops every listed routine, the last started first.</summary>
    public static void StopAllRunningRoutines()
    {
        for (var i = allRunningRoutines.Count - 1; i >= 0; i--)
        {
            if (i < allRunningRoutines.Count)
            {
                allRunningRoutines[i].Stop();
            }
        }

        allRunningRoutines.Clear();
    }

    /// <summary>The routine body, stepped once per frame by the host object.</summary>
    protected abstract IEnumerator Run();

    protected static DateTime Now => GameContext.Current.Clock.Now;
}
