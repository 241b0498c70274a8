using Kolvane.Core.Config;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// The puzzle applied to the play field: puts a task on it, evaluates every edit by the line rule, grounds the
/// values that follow from the sources, detects the win, and computes derivation paths. One per game set-up.
/// </summary>
public sealed class GameLogic
{
    private readonly IGameController ctr;
    private readonly FieldScript pf;
    private readonly FieldScript? cf;
    private readonly GameEvent ge;
    private readonly PathSearch paths = new();
    private Game g = new();

    public GameLogic(IGameController ctr)
    {
        this.ctr = ctr ?? throw new ArgumentNullException(nameof(ctr));
        pf = ctr.PlayFieldScript;
        cf = ctr.ChoiceFieldScript;
        ge = ctr.MyGameEventContainer.CurrentGameEvent;
        pf.ResetHexas();
    }

    /// <summary>Raised after a win has moved the scene root to OuterGame, with the target cell and its ordered path.</summary>
    public event Action<HexaScript>? GameWon;

    public Game CurrentGame => g;

    public GameSettings MyGameSettings => ctr.MyGameSettings;

    public FieldScript PlayField => pf;

    public FieldScript? ChoiceField => cf;

    private HexaPointArr<HexaScript>? ha => pf.hpArr;

    private bool IsCreatorMode => ctr.Disp?.GameMode == GameModeType.Rededudude;

    /// <summary>Puts a task on the (already reset) play field and evaluates the cells its sources complete.</summary>
    public void SetGame(Game game)
    {
        g = game ?? throw new ArgumentNullException(nameof(game));
        foreach (var t in g.t ?? new List<int[]>())
        {
            Place(t, HexaState.Target);
        }

        var sources = new List<HexaScript>();
        foreach (var s in g.s ?? new List<int[]>())
        {
            if (Place(s, HexaState.Source) is { } cell)
            {
                sources.Add(cell);
            }
        }

        var pairs = HexaScriptHelper.FindConnectedPairs(sources);
        foreach (var cell in HexaScriptHelper.FindConnectedHexasByPairList(pairs))
        {
            ProcessCell(cell);
        }

        ctr.RefreshGameMessageBar();
    }

    /// <summary>Writes values onto the field and evaluates them; sources, targets and cells off the field are skipped.</summary>
    public void ApplySolutionCellsToPlayField(List<int[]>? cells)
    {
        if (cells is null || ha is null)
        {
            return;
        }

        HexaScript? last = null;
        var written = new List<HexaScript>();
        foreach (var c in cells)
        {
            if (c is not { Length: >= 3 })
            {
                continue;
            }

            var cell = ha.GetObj(c[0], c[1]);
            if (cell is null || cell.MyState is HexaState.Source or HexaState.Target)
            {
                continue;
            }

            cell.Text = c[2].ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.MyState = HexaState.Set;
            written.Add(cell);
            last = cell;
        }

        // Every written cell is judged once all are on the board: a stored entry that breaks the rule must show
        // as an error, not be grounded along with the others.
        foreach (var cell in written)
        {
            cell.CheckMyStatus();
        }

        if (last is not null)
        {
            ProcessCell(last);
        }
        else
        {
            setGroundedFlagGlobally();
        }
    }

    public void ApplyStateCellsToPlayField(List<int[]>? cells) => ApplySolutionCellsToPlayField(cells);

    /// <summary>Creator mode: the middle cell of the field (if there is one); player mode: the first source.</summary>
    public HexaScript? GetFirstFocus()
    {
        if (IsCreatorMode)
        {
            // The half-row count halved lies past the end of a column on the default field; an authoring board
            // without a focus cannot be started from the keyboard, so the middle of the middle column stands in.
            var x = ctr.PlayFieldColumnCount / 2;
            return ha?.GetObj(x, ctr.PlayFieldHalfRowCount / 2)
                ?? (ha is not null && ha.IndexExists(x, 0) ? ha.GetObj(x, ha.GetRowCount(x) / 2) : null);
        }

        return g.getSourceCount() > 0 ? ha?.GetObj(g.getSourceX(0), g.getSourceY(0)) : null;
    }

    /// <summary>Evaluates the history's current entry after an edit, undo or redo; a win ends the game.</summary>
    public void ProcessEvent()
    {
        var disp = ctr.Disp;
        if (disp?.MainState == MainStateType.OuterGame)
        {
            return;
        }

        if (IsCreatorMode && ge.OldState != ge.NewState)
        {
            SyncGameFromPlayField();
        }

        ProcessCell(ge.PlayFieldObj);
        if (disp is null || disp.GameMode != GameModeType.Dazazovid || !HasValidSolutionOnField())
        {
            return;
        }

        var target = ha!.GetObj(g.getTargetX(), g.getTargetY())!;
        CalculatePathOfTargetCell(target);
        SortPathCalculateComplexity(target);
        SetOuterGame();
        GameWon?.Invoke(target);
    }

    /// <summary>Evaluates a changed cell, the twelve cells whose pairs can involve it, then grounds the field.</summary>
    public void ProcessCell(HexaScript? cell)
    {
        if (cell is null)
        {
            return;
        }

        cell.CheckMyStatus();
        cell.CheckConnectedCells();
        setGroundedFlagGlobally();
    }

    /// <summary>
    /// The target's value follows from grounded cells (sources count as grounded) and no grounded pair
    /// contradicts it. Only the first target counts.
    /// </summary>
    public bool HasValidSolutionOnField()
    {
        if (!g.TargetExists() || ha?.GetObj(g.getTargetX(), g.getTargetY()) is not { } target)
        {
            return false;
        }

        var value = target.GetValue();
        var found = false;
        foreach (var p in target.GetAssociatedPairList())
        {
            if (!IsGroundedOrSource(p.as1) || !IsGroundedOrSource(p.as2))
            {
                continue;
            }

            if (p.GetAssociatedValue() != value)
            {
                return false;
            }

            found = true;
        }

        return found;
    }

    /// <summary>Which valued cells follow from the sources: SetAndGrounded for those, SetAndUngrounded for the rest.</summary>
    public void setGroundedFlagGlobally() => GroundingPass.Run(pf.CellArray);

    /// <summary>Levels and paths of the whole field up to the target (or until a level step derives nothing).</summary>
    public void CalculatePathOfTargetCell(HexaScript? target) => paths.Run(pf.CellArray, target, MyGameSettings);

    /// <summary>Orders the cell's path by level and returns the sum of k(k+1)/2 over the k cells of each level.</summary>
    public int SortPathCalculateComplexity(HexaScript? cell)
    {
        if (cell?.Path is null)
        {
            return 0;
        }

        cell.Path = cell.PathSortedByLevel();
        return PathSearch.CountComplexity(cell.Path);
    }

    /// <summary>Replaces the game's solution by the target's path when the board holds a valid solution.</summary>
    public bool CheckSolutionAndWriteToGame()
    {
        g.sol = null;
        if (!HasValidSolutionOnField())
        {
            return false;
        }

        var target = ha!.GetObj(g.getTargetX(), g.getTargetY())!;
        CalculatePathOfTargetCell(target);
        SortPathCalculateComplexity(target);
        g.sol = target.Path.Where(c => c.GetValue() is not null).Select(Triple).ToList();
        return true;
    }

    /// <summary>Every valued cell that is neither source nor target (cells in error included), column by column.</summary>
    public List<int[]> CollectStateCellsFromPlayField() =>
        pf.AllCells()
            .Where(c => c.MyState is not (HexaState.Source or HexaState.Target) && c.GetValue() is not null)
            .Select(Triple)
            .ToList();

    public bool HasStateCellsOnField() => CollectStateCellsFromPlayField().Count > 0;

    /// <summary>Creator mode: the board's sources and targets become the game's; its solution is dropped.</summary>
    public void SyncGameFromPlayField()
    {
        var targets = new List<int[]>();
        var sources = new List<int[]>();
        foreach (var c in pf.AllCells())
        {
            if (c.GetValue() is null)
            {
                continue;
            }

            if (c.MyState == HexaState.Target)
            {
                targets.Add(Triple(c));
            }
            else if (c.MyState == HexaState.Source)
            {
                sources.Add(Triple(c));
            }
        }

        g.t = targets;
        g.s = sources;
        g.sol = null;
    }

    public void SetOuterGame() => ctr.Disp?.SetMainState(MainStateType.OuterGame);

    private static int[] Triple(HexaScript c) => new[] { c.X, c.Y, c.GetValue()!.Value };

    private static bool IsGroundedOrSource(HexaScript c) => c.IsGrounded || c.MyState == HexaState.Source;

    private HexaScript? Place(int[] triple, HexaState state)
    {
        var cell = ha?.GetObj(triple[0], triple[1]);
        if (cell is not null)
        {
            cell.Text = triple[2].ToString(System.Globalization.CultureInfo.InvariantCulture);
            cell.MyState = state;
        }

        return cell;
    }
}
