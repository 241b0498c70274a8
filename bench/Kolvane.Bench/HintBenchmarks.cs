using BenchmarkDotNet.Attributes;
using Kolvane.Core.Config;
using Kolvane.Core.Hints;
using Kolvane.Core.Puzzle;

namespace Kolvane.Bench;

/// <summary>
/// One hint on level-10 tasks: on the fresh board and half-way through the solution, each over 16 tasks of one
/// seed in turn (some tasks cost more than others).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class HintBenchmarks
{
    private readonly List<HintFinder> fresh = new();
    private readonly List<HintFinder> halfWay = new();
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var settings = GameSettings.FreshDefaults();
        settings.CurrentGameLevel = 10;
        var source = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(10));
        for (var i = 0; i < 16; i++)
        {
            var game = source.NewGame();
            var a = new HeadlessBoard(settings);
            a.NewGame(Game.FromJson(game.ToJson()));
            fresh.Add(new HintFinder(a.Logic));

            var b = new HeadlessBoard(settings);
            b.NewGame(Game.FromJson(game.ToJson()));
            var path = game.sol!.SkipLast(1).ToList();
            foreach (var c in path.Take(path.Count / 2))
            {
                b.Enter(c[0], c[1], c[2].ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            halfWay.Add(new HintFinder(b.Logic));
        }
    }

    [Benchmark]
    public HintKind FreshBoard() => fresh[next++ & 15].Find().Kind;

    [Benchmark]
    public HintKind HalfWay() => halfWay[next++ & 15].Find().Kind;
}
