namespace Kolvane.Core.Hints;

/// <summary>A cell of the play field by its grid index.</summary>
public readonly record struct HintCell(int X, int Y)
{
    public override string ToString() => "(" + X + ", " + Y + ")";
}

/// <summary>
/// Three consecutive cells of one line with their values, in the order of the line rule: the upper end's value is
/// the sum of the lower end's and the middle's. For a wrong value the rule does not hold.
/// </summary>
public sealed record HintLine(HintCell Lower, int LowerValue, HintCell Middle, int MiddleValue, HintCell Upper, int UpperValue)
{
    public IEnumerable<HintCell> Cells => new[] { Lower, Middle, Upper };

    public bool Holds => unchecked(LowerValue + MiddleValue) == UpperValue;
}

/// <summary>
/// The next step on a board and its reason, as data the game words in the player's language.
/// <list type="bullet">
/// <item><see cref="HintKind.Step"/>: enter <see cref="Value"/> into <see cref="Cell"/>; <see cref="Pair"/> are the
/// two cells that demand it and <see cref="Line"/> the line of the three, the value filled in.</item>
/// <item><see cref="HintKind.WrongValue"/>: <see cref="Cell"/> holds <see cref="Value"/> where the two cells of
/// <see cref="Pair"/> demand <see cref="Demanded"/>; <see cref="Line"/> shows the three with the entered value.</item>
/// <item><see cref="HintKind.ForbiddenValue"/>: <see cref="Cell"/> holds <see cref="Value"/>, which the number sign
/// mode forbids.</item>
/// <item><see cref="HintKind.NoStep"/> and <see cref="HintKind.Solved"/> carry no cell.</item>
/// </list>
/// </summary>
public sealed record Hint(
    HintKind Kind,
    HintCell? Cell = null,
    int? Value = null,
    int? Demanded = null,
    (HintCell First, HintCell Second)? Pair = null,
    HintLine? Line = null)
{
    public static readonly Hint NoStep = new(HintKind.NoStep);

    public static readonly Hint Solved = new(HintKind.Solved);
}
