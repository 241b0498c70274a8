/*
 * Hands the board the percentages, colours, grid sizes and key table that BoardFields,
 * BoardGameChoice and BoardInputDecoder later read from it. The play field's values are the same
 * in both modes, while the keypad's come from the entry that the current mode names. Copy must
 * therefore run after the mode is set and before BoardFields.SetUp computes its rectangles.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;

namespace Kolvane.Game.Board;

/// <summary>The geometry of both fields, copied from the settings at every set-up.</summary>
public static class BoardGeometry
{
    /// <summary>The set-up's copy of both fields' geometry from the settings, in the current mode.</summary>
    public static void Copy(GameControllerScript board, GameSettings g)
    {
        board.PlayFieldBackgroundFromXPercent = g.PlayFieldBackgroundFromXPercent;
        board.PlayFieldBackgroundToXPercent = g.PlayFieldBackgroundToXPercent;
        board.PlayFieldBackgroundFromYPercent = g.PlayFieldBackgroundFromYPercent;
        board.PlayFieldBackgroundToYPercent = g.PlayFieldBackgroundToYPercent;
        board.PlayFieldFromXPercent = g.PlayFieldFromXPercent;
        board.PlayFieldToXPercent = g.PlayFieldToXPercent;
        board.PlayFieldFromYPercent = g.PlayFieldFromYPercent;
        board.PlayFieldToYPercent = g.PlayFieldToYPercent;
        board.PlayFieldBackgroundColor = g.PlayFieldBackgroundColor;
        // These counts size the grid in BoardFields and are also passed to the task generator, so
        // both work with the same dimensions.
        board.PlayFieldColumnCount = g.PlayFieldColumnCount;
        board.PlayFieldHalfRowCount = g.PlayFieldHalfRowCount;

        var name = board.CurrentMode == GameModeType.Rededudude ? GameControllerScript.CreatorChoiceField : GameControllerScript.PlayerChoiceField;
        // When this lookup fails, the play field's values are already replaced but the keypad's
        // are still the previous ones.
        if (!g.ChoiceFields.TryGetValue(name, out var cf))
        {
            throw new InvalidOperationException("GameControllerScript: the settings hold no choice field " + name);
        }

        // The table's columns and rows address cells of the keypad grid, so it must come from the
        // same entry as the counts below.
        board.ChoiceFieldKeysAndTexts = cf.KeysAndTexts;
        board.ChoiceFieldBackgroundFromXPercent = cf.BackgroundFromXPercent;
        board.ChoiceFieldBackgroundToXPercent = cf.BackgroundToXPercent;
        board.ChoiceFieldBackgroundFromYPercent = cf.BackgroundFromYPercent;
        board.ChoiceFieldBackgroundToYPercent = cf.BackgroundToYPercent;
        board.ChoiceFieldFromXPercent = cf.FromXPercent;
        board.ChoiceFieldToXPercent = cf.ToXPercent;
        board.ChoiceFieldFromYPercent = cf.FromYPercent;
        board.ChoiceFieldToYPercent = cf.ToYPercent;
        board.ChoiceFieldBackgroundColor = cf.BackgroundColor;
        board.ChoiceFieldColumnCount = cf.ColumnCount;
        board.ChoiceFieldHalfRowCount = cf.HalfRowCount;
    }
}
