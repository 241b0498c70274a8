/*
 * Copies the percentages, colours and grid counts of the play field and of the current mode's
 * keypad out of the settings, so that layout and resizing work from the same numbers until the
 * next set-up.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Game.Board;

/// <summary>The geometry of both fields, copied from the settings at every set-up.</summary>
public sealed partial class GameControllerScript
{
    /// <summary>
    /// Init must assign Disp and gamset before this call, since CurrentMode reads Disp, and
    /// SetUpFields must follow it.
    /// </summary>
    private void CopyGeometry()
    {
        var g = gamset;
        PlayFieldBackgroundFromXPercent = g.PlayFieldBackgroundFromXPercent;
        PlayFieldBackgroundToXPercent = g.PlayFieldBackgroundToXPercent;
        PlayFieldBackgroundFromYPercent = g.PlayFieldBackgroundFromYPercent;
        PlayFieldBackgroundToYPercent = g.PlayFieldBackgroundToYPercent;
        PlayFieldFromXPercent = g.PlayFieldFromXPercent;
        PlayFieldToXPercent = g.PlayFieldToXPercent;
        PlayFieldFromYPercent = g.PlayFieldFromYPercent;
        PlayFieldToYPercent = g.PlayFieldToYPercent;
        PlayFieldBackgroundColor = g.PlayFieldBackgroundColor;
        PlayFieldColumnCount = g.PlayFieldColumnCount;
        PlayFieldHalfRowCount = g.PlayFieldHalfRowCount;

        var name = CurrentMode == GameModeType.Rededudude ? CreatorChoiceField : PlayerChoiceField;
        if (!g.ChoiceFields.TryGetValue(name, out var cf))
        {
            // By now the play field's values are replaced while the keypad's are not, and the
            // throw stops Init before either field is laid out.
            throw new InvalidOperationException("GameControllerScript: the settings hold no choice field " + name);
        }

        ChoiceFieldKeysAndTexts = cf.KeysAndTexts;
        ChoiceFieldBackgroundFromXPercent = cf.BackgroundFromXPercent;
        ChoiceFieldBackgroundToXPercent = cf.BackgroundToXPercent;
        ChoiceFieldBackgroundFromYPercent = cf.BackgroundFromYPercent;
        ChoiceFieldBackgroundToYPercent = cf.BackgroundToYPercent;
        ChoiceFieldFromXPercent = cf.FromXPercent;
        ChoiceFieldToXPercent = cf.ToXPercent;
        ChoiceFieldFromYPercent = cf.FromYPercent;
        ChoiceFieldToYPercent = cf.ToYPercent;
        ChoiceFieldBackgroundColor = cf.BackgroundColor;
        ChoiceFieldColumnCount = cf.ColumnCount;
        // GridRadius divides the height by this plus one: 9 half rows split it into 10 parts.
        ChoiceFieldHalfRowCount = cf.HalfRowCount;
    }
}
