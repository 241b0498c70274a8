using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

/// <summary>A default 10 x 22 board with cells written by hand, for tests of the rules.</summary>
internal static class BoardBuilder
{
    public static HeadlessBoard Board(NumberSignMode mode = NumberSignMode.AllIntegers, GameModeType gameMode = GameModeType.Dazazovid)
    {
        var settings = GameSettings.FreshDefaults();
        settings.NumberSignMode = mode;
        return new HeadlessBoard(settings, gameMode, new SplitMix64(1));
    }

    public static HexaScript Cell(this HeadlessBoard board, int x, int y) => board.Grid.GetObj(x, y)!;

    /// <summary>Writes a value and a state without any evaluation.</summary>
    public static HexaScript Put(this HeadlessBoard board, int x, int y, int? value, HexaState state = HexaState.Set)
    {
        var c = board.Cell(x, y);
        c.Text = value?.ToString() ?? "";
        c.MyState = state;
        return c;
    }

    public static Game Task(string json) => Game.FromJson(json);
}
