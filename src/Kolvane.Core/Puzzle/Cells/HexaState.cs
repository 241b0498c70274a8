namespace Kolvane.Core.Puzzle;

/// <summary>The state of one cell; the numbers are stored in saved looks, so they never change.</summary>
public enum HexaState
{
    None = 0,
    SetAndGrounded = 1,
    SetAndUngrounded = 2,
    Set = 3,
    Conflict = 4,
    Source = 5,
    Target = 6,
    Disabled = 7,
    Activ = 8,
    Changing = 9,
    Choice = 10,
    ChoiceAssignment = 11,
    Error = 12,
}
