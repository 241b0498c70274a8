/*
 * Turns a hint into one localized sentence: Say picks the text by the hint's kind, and for a wrong
 * value Corrected first swaps the demanded value into the line, so the equation shown is not the
 * one the player entered.
 */
using Kolvane.Core.Hints;
using Kolvane.Core.Localization;

namespace Kolvane.Game.Board;

/// <summary>A hint worded for the message bar in the player's language.</summary>
public static class HintWording
{
    public const string StepKey = "hint.step";
    /// <summary>
    /// Filled by name with value, demanded and equation; a translation has to use these same names.
    /// </summary>
    public const string WrongKey = "hint.wrong";
    public const string ForbiddenKey = "hint.forbidden";
    public const string NoStepKey = "hint.no_step";
    public const string SolvedKey = "hint.solved";

    public static string Say(Hint hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        // A Step without a line, or a WrongValue lacking its line or demanded value, fails its
        // guard and falls through to the no-step text.
        return hint.Kind switch
        {
            HintKind.Step when hint.Line is { } line =>
                HexLocalization.Format(StepKey, "equation", HintText.Equation(line)),
            HintKind.WrongValue when hint.Line is { } line && hint.Demanded is { } demanded =>
                HexLocalization.Format(WrongKey, "value", hint.Value, "demanded", demanded, "equation", HintText.Equation(Corrected(hint, line, demanded))),
            HintKind.ForbiddenValue => HexLocalization.Format(ForbiddenKey, "value", hint.Value),
            HintKind.Solved => HexLocalization.Get(SolvedKey),
            _ => HexLocalization.Get(NoStepKey),
        };
    }

    // The line as it would hold with the demanded value in the wrong cell's place.
    private static HintLine Corrected(Hint hint, HintLine line, int demanded) =>
        hint.Cell == line.Upper ? line with { UpperValue = demanded }
        : hint.Cell == line.Lower ? line with { LowerValue = demanded }
        : line with { MiddleValue = demanded };
}
