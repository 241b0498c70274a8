using BenchmarkDotNet.Attributes;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Bench;

/// <summary>The rule engine on a level-10 task: one committed edit on a half-filled board, and the path on a won one.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardBenchmarks
{
    private HeadlessBoard half = null!;
    private HexaScript editCell = null!;
    private string editValue = "";
    private bool filled;
    private HeadlessBoard won = null!;
    private HexaScript target = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = GameSettings.FreshDefaults();
        settings.CurrentGameLevel = 10;
        var game = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(10)).NewGame();
        var path = game.sol!.SkipLast(1).ToList();

        half = new HeadlessBoard(settings);
        half.NewGame(Game.FromJson(game.ToJson()));
        foreach (var c in path.Take(path.Count / 2))
        {
            half.Enter(c[0], c[1], c[2].ToString());
        }

        var next = path[path.Count / 2];
        editCell = half.Grid.GetObj(next[0], next[1])!;
        editValue = next[2].ToString();

        won = new HeadlessBoard(settings);
        won.NewGame(Game.FromJson(game.ToJson()));
        foreach (var c in path)
        {
            won.Enter(c[0], c[1], c[2].ToString());
        }

        target = won.Grid.GetObj(game.getTargetX(), game.getTargetY())!;
        if (won.States.MainState != MainStateType.OuterGame)
        {
            throw new InvalidOperationException("the benchmark board is not won");
        }
    }

    /// <summary>Enters the next path cell's value or clears it again, then evaluates it with the grounding pass.</summary>
    [Benchmark]
    public void CommitEdit()
    {
        filled = !filled;
        editCell.Text = filled ? editValue : "";
        half.Logic.ProcessCell(editCell);
    }

    /// <summary>The same edit, then a read of the field's state index (which the edit's state writes changed).</summary>
    [Benchmark]
    public int CommitEditThenReadIndex()
    {
        CommitEdit();
        return half.PlayFieldScript.CellsInState(HexaState.None).Count;
    }

    [Benchmark]
    public int TargetPath()
    {
        won.Logic.CalculatePathOfTargetCell(target);
        return won.Logic.SortPathCalculateComplexity(target);
    }
}
