using System.Globalization;

namespace Kolvane.Core.Hints;

/// <summary>
/// A hint in plain English, for the command-line tool and the log; the game words hints from its dictionaries.
/// </summary>
public static class HintText
{
    public static string Describe(Hint hint) => hint.Kind switch
    {
        HintKind.Step => F($"{hint.Cell} = {hint.Value}: {Equation(hint.Line!)}, the line through {Through(hint.Line!)}"),
        HintKind.WrongValue => F($"{hint.Cell} holds {hint.Value} but the line through {Through(hint.Line!)} demands {hint.Demanded}: {DemandEquation(hint)}"),
        HintKind.ForbiddenValue => F($"{hint.Cell} holds {hint.Value}, which the number sign mode does not allow"),
        HintKind.Solved => "the task is solved",
        _ => "no value follows from the board",
    };

    /// <summary>The line rule with the line's values: "upper = lower + middle".</summary>
    public static string Equation(HintLine line) => F($"{line.UpperValue} = {line.LowerValue} + {line.MiddleValue}");

    private static string Through(HintLine line) => F($"{line.Lower}, {line.Middle}, {line.Upper}");

    // The equation with the demanded value in the wrong cell's place.
    private static string DemandEquation(Hint hint)
    {
        var line = hint.Line!;
        var d = hint.Demanded!.Value;
        var fixedLine = hint.Cell == line.Upper ? line with { UpperValue = d }
            : hint.Cell == line.Lower ? line with { LowerValue = d }
            : line with { MiddleValue = d };
        return Equation(fixedLine);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
