using System.Numerics;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.EndOfGame;

/// <summary>
/// The end of one won game: the sweep routine on the board and the overlay that offers to save the solution or
/// to start a new game. The rule engine's end-of-game hooks live here, beside it, because the engine does not
/// know the scene.
/// </summary>
public sealed class EndOfGameSequence
{
    public const string OverlayName = "EndOfGameOverlay";
    private readonly GameControllerScript ctr;
    private EndOfGameCOR? currentEogRoutine;
    private EndOfGameOverlayController? currentEogOverlay;
    private HexaScript? target;

    public EndOfGameSequence(GameControllerScript controller) => ctr = controller;

    public EndOfGameCOR? Routine => currentEogRoutine;

    public EndOfGameOverlayController? Overlay => currentEogOverlay;

    /// <summary>Starts the sweep on the controller and opens the overlay. A path of the target alone, or none, still celebrates.</summary>
    public void Start(HexaScript? targetCell, IEnumerable<HexaScript>? path)
    {
        target = targetCell;
        var cells = path?.ToList() ?? new List<HexaScript>();
        GameLog.Info("EndOfGame: won; path of " + cells.Count + " cells towards " + (target?.ToString() ?? "no target"));
        currentEogRoutine = EndOfGameCOR.GetInstance(ctr, null, null, -1, cells, target, ctr.gamset);
        currentEogRoutine.Start();
        EnsureEndOfGameOverlay().Show();
    }

    /// <summary>The overlay below the scene root, made once and reused.</summary>
    public EndOfGameOverlayController EnsureEndOfGameOverlay()
    {
        if (currentEogOverlay is not null)
        {
            return currentEogOverlay;
        }

        var root = ctr.Disp!.GameObject;
        var obj = root.FindChild(OverlayName) ?? new SceneObject(OverlayName, root);
        var overlay = obj.GetComponent<EndOfGameOverlayController>();
        overlay ??= obj.AddComponent<EndOfGameOverlayController>();

        overlay.Init(OnSaveSolutionFromEndOfGame, OnNewGameFromEndOfGame);
        overlay.CoverAreaSource = ctr.KeypadScreenArea;
        overlay.Session = ctr.Disp?.Tasks;
        overlay.SaveSolutionEnabled = ctr.Disp?.MenuControllerSCR is { GamesPanelFactory: not null };
        overlay.Hide();
        currentEogOverlay = overlay;
        return overlay;
    }

    /// <summary>Saving goes through the games panel of the menu; after it the menu shows.</summary>
    public void OnSaveSolutionFromEndOfGame() => ctr.Disp?.Navigate(Scene.ScreenRequest.SaveSolution);

    public void OnNewGameFromEndOfGame()
    {
        StopEndOfGameSequence();
        ctr.Disp?.SetMainState(MainStateType.NewGame);
    }

    public void StopEndOfGameSequence()
    {
        if (currentEogRoutine is not null)
        {
            currentEogRoutine.Stop();
            currentEogRoutine = null;
        }

        currentEogOverlay?.Hide();
    }

    /// <summary>After the board was laid out again: the celebration stays on the target.</summary>
    public void FollowTarget()
    {
        var effect = HierarchyUtil.FindByNameInHierarchy(ctr.GameObject, EndOfGameCOR.EffectName);
        if (effect is null || target is not { Exists: true })
        {
            return;
        }

        effect.WorldPosition = new Vector2(target.GameObject.WorldPosition.X, target.GameObject.WorldPosition.Y);
        effect.GetComponent<EndOfGameCelebration>()?.FitToCell(target.GameObject.WorldScale.X);
    }
}
