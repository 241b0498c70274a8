/*
 * Times CreateGameByLevel at three levels, on a source that Setup builds once per level and the
 * timed calls share.
 */
using BenchmarkDotNet.Attributes;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Bench;

/// <summary>One generated task per level on the default field.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GenerateBenchmarks
{
    private GameSource source = null!;

    [Params(1, 5, 10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Fixed seeds start every level from the same random state.
        var board = new HeadlessBoard(GameSettings.FreshDefaults(), GameModeType.Dazazovid, new SplitMix64(2026));
        source = new GameSource(board.Logic, new SplitMix64(7));
    }

    [Benchmark]
    public Game CreateGameByLevel() => source.CreateGameByLevel(Level, 10, 22);
}
