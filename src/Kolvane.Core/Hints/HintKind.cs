namespace Kolvane.Core.Hints;

/// <summary>What a hint says about the board.</summary>
public enum HintKind
{
    /// <summary>An empty cell whose value follows from two grounded cells (or sources) on one line.</summary>
    Step,

    /// <summary>An entered value breaks a line whose other two cells hold values.</summary>
    WrongValue,

    /// <summary>An entered value that the number sign mode does not allow.</summary>
    ForbiddenValue,

    /// <summary>Nothing on the board lets a further value follow.</summary>
    NoStep,

    /// <summary>The target already follows from the board: the task is solved.</summary>
    Solved,
}
