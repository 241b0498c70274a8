using System.Collections;
using System.Numerics;
using Kolvane.Core;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.EndOfGame;

/// <summary>
/// The win: one step per blink period recolours the next cell of the solution path, from the sources towards the
/// target, each sweep in the next colour of the list; the target blinks every third step and the celebration
/// stands on it. After <see cref="SettleSeconds"/> the sweep comes to rest: the whole path in the colour of the
/// sweep under way, the target shown, the celebration still, until the sequence is stopped, which puts every
/// colour back.
/// </summary>
public sealed class EndOfGameCOR : AStandardRoutine
{
    public const string EffectName = "EndOfGamePositivEffect";

    /// <summary>How long the sweep plays before it rests (the celebration stands still by then too).</summary>
    public const double SettleSeconds = EndOfGameCelebration.SettleSeconds;

    private readonly List<HexaScript> pathAsList = new();
    private HexaScript? target;
    private GameSettings gset = GameSettings.Standard();
    private SceneObject? endOfGamePositiveEffect;
    private bool externallyStopped;
    private int colorIdx;
    private int pathIdx;
    private bool showTarget;
    private int targetBlinkingTickCount = 3;
    private int targetBlinkingTick;
    private bool settled;

    private EndOfGameCOR()
    {
    }

    public IReadOnlyList<HexaScript> PathAsList => pathAsList;

    public bool ExternallyStopped => externallyStopped;

    /// <summary>True once the sweep has come to rest.</summary>
    public bool IsSettled => settled;

    public static EndOfGameCOR GetInstance(Behaviour routineObject, Action? pre, Action? post, double lifeTime,
        IEnumerable<HexaScript>? path, HexaScript? target, GameSettings settings)
    {
        var routine = new EndOfGameCOR();
        routine.InitBase(routineObject, pre, post, lifeTime);
        routine.Init(path, target, settings);
        return routine;
    }

    public void Init(IEnumerable<HexaScript>? path, HexaScript? targetCell, GameSettings settings)
    {
        gset = settings;
        target = targetCell;
        pathAsList.Clear();
        if (path is not null)
        {
            pathAsList.AddRange(path);
        }

        if (target is not null)
        {
            pathAsList.Remove(target);
        }

        endOfGamePositiveEffect = baseOfRoutine is null ? null : HierarchyUtil.FindByNameInHierarchy(baseOfRoutine.GameObject, EffectName);
        if (endOfGamePositiveEffect is not null && target is { IsAttached: true })
        {
            var at = target.GameObject.WorldPosition;
            endOfGamePositiveEffect.WorldPosition = new Vector2(at.X, at.Y);
        }
    }

    public override void Stop()
    {
        if (externallyStopped)
        {
            base.Stop();
            return;
        }

        externallyStopped = true;
        base.Stop();
        DoRestoreVisuals();
    }

    protected override IEnumerator Run()
    {
        if (!baseInitialized)
        {
            throw new InvalidOperationException("EndOfGameCOR is not initialized");
        }

        preAction?.Invoke();
        ShowEffect();
        colorIdx = 0;
        pathIdx = 0;
        showTarget = true;
        targetBlinkingTickCount = 3;
        targetBlinkingTick = 0;
        settled = false;
        var started = GameContext.Current.Clock.Time;
        // Steps fall on the celebration's animation frames (it started in this frame too): a step between two of
        // them would cost a drawn frame of its own. Each step is due a whole number of periods after the start, so
        // the sweep keeps its pace instead of drifting by a frame per step.
        long steps = 0;
        long dueFrame = 0;
        var due = new WaitUntil(() => (GameContext.Current.Clock.Time - started) * EndOfGameCelebration.FramesPerSecond >= dueFrame);
        while (true)
        {
            if (CheckTimeIsOver())
            {
                if (!externallyStopped)
                {
                    DoRestoreVisuals();
                }

                postAction?.Invoke();
                yield break;
            }

            if (externallyStopped)
            {
                postAction?.Invoke();
                yield break;
            }

            if (!settled && GameContext.Current.Clock.Time - started >= SettleSeconds)
            {
                Settle();
            }

            if (settled)
            {
                // Resting: nothing changes on the board until the sequence is stopped.
                yield return null;
                continue;
            }

            Step();
            steps++;
            // The small allowance keeps a period of a whole number of frames (0.1 s, stored as a float) on its frame.
            dueFrame = (long)Math.Ceiling(steps * gset.EndOfGameBlinkPeriodSeconds * EndOfGameCelebration.FramesPerSecond - 1e-4);
            yield return due;
        }
    }

    private void Step()
    {
        var colours = gset.EndOfGameChangingColorList;
        if (pathAsList.Count > 0 && colours is { Count: > 0 })
        {
            var cell = pathAsList[pathIdx];
            if (Exists(cell))
            {
                cell.SetTemporaryColor(colours[colorIdx % colours.Count]);
            }

            pathIdx++;
            if (pathIdx >= pathAsList.Count)
            {
                pathIdx = 0;
                colorIdx = (colorIdx + 1) % colours.Count;
            }
        }

        if (targetBlinkingTick % targetBlinkingTickCount == 0)
        {
            targetBlinkingTick = 0;
            showTarget = !showTarget;
            if (Exists(target))
            {
                target!.IsVisible = showTarget;
            }
        }

        targetBlinkingTick++;
    }

    private void Settle()
    {
        settled = true;
        var colours = gset.EndOfGameChangingColorList;
        if (colours is { Count: > 0 })
        {
            var colour = colours[colorIdx % colours.Count];
            foreach (var cell in pathAsList)
            {
                if (Exists(cell))
                {
                    cell.SetTemporaryColor(colour);
                }
            }
        }

        if (Exists(target))
        {
            target!.IsVisible = true;
        }
    }

    /// <summary>Every path cell that still exists gets its state's colour back, the target is shown, the effect hidden.</summary>
    public void DoRestoreVisuals()
    {
        foreach (var cell in pathAsList)
        {
            if (Exists(cell))
            {
                cell.ResetColor();
            }
        }

        if (Exists(target))
        {
            target!.IsVisible = true;
        }

        endOfGamePositiveEffect?.SetActive(false);
    }

    private void ShowEffect()
    {
        if (endOfGamePositiveEffect is null)
        {
            return;
        }

        var celebration = endOfGamePositiveEffect.GetComponent<EndOfGameCelebration>() ?? endOfGamePositiveEffect.AddComponent<EndOfGameCelebration>();
        if (Exists(target))
        {
            celebration.FitToCell(target!.GameObject.WorldScale.X);
        }

        endOfGamePositiveEffect.SetActive(true);
    }

    private static bool Exists(HexaScript? cell) => cell is { IsAttached: true } && !cell.GameObject.IsDestroyed;
}
