using Kolvane.Core.Puzzle;

namespace Kolvane.Core.FirstRun;

/// <summary>One cell of a tutorial picture: its place (column, row upwards; odd columns stand half a row higher), state and text.</summary>
public readonly record struct TutorialCell(int Column, int Row, HexaState State, string Text = "");

/// <summary>
/// The small boards the tutorial pages show, drawn with the board's own cell looks: sources and the target; the
/// line rule on one column (the upper end is the sum of the other two); a cell being typed with keypad keys; an
/// error and the target reached; every look a cell can have.
/// </summary>
public static class TutorialPictures
{
    public static IReadOnlyList<IReadOnlyList<TutorialCell>> Pages { get; } =
    [
        [
            new(0, 0, HexaState.Source, "3"), new(0, 1, HexaState.Source, "5"), new(0, 2, HexaState.Target, "8"),
            new(1, 0, HexaState.None), new(1, 1, HexaState.None), new(1, 2, HexaState.None),
        ],
        [
            new(0, 0, HexaState.Source, "3"), new(0, 1, HexaState.Source, "5"), new(0, 2, HexaState.SetAndGrounded, "8"),
            new(1, 0, HexaState.None), new(1, 1, HexaState.None), new(1, 2, HexaState.None),
        ],
        [
            new(0, 0, HexaState.Source, "3"), new(0, 1, HexaState.Source, "5"), new(0, 2, HexaState.Changing, "8"),
            new(2, 0, HexaState.Choice, "7"), new(2, 1, HexaState.Choice, "8"), new(3, 0, HexaState.Choice, "9"),
            new(3, 1, HexaState.Choice, "OK"),
        ],
        [
            new(0, 0, HexaState.Source, "3"), new(0, 1, HexaState.Source, "5"), new(0, 2, HexaState.Error, "7"),
            new(2, 0, HexaState.Source, "3"), new(2, 1, HexaState.Source, "5"), new(2, 2, HexaState.Target, "8"),
        ],
        [
            new(0, 0, HexaState.Source, "3"), new(1, 0, HexaState.None), new(2, 0, HexaState.SetAndGrounded, "5"),
            new(3, 0, HexaState.Conflict), new(0, 1, HexaState.Target, "8"), new(1, 1, HexaState.SetAndUngrounded, "2"),
            new(2, 1, HexaState.Error, "7"), new(3, 1, HexaState.Changing, "4"),
        ],
    ];

    /// <summary>The sum a page spells out under its picture (the line rule), or empty.</summary>
    public static IReadOnlyList<string> Captions { get; } = ["", "3 + 5 = 8", "", "3 + 5 ≠ 7   3 + 5 = 8", ""];
}
