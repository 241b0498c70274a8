using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Game.Board;

/// <summary>The keypad's cells from a key table: which show, what they say and what they do.</summary>
public static class BoardKeypad
{
    /// <summary>Shows the keys of the current table on the keypad (minus only where negative input is allowed).</summary>
    public static void Fill(HexaPointArr<HexaScript>? grid, Dictionary<KeyCode, ChoiceKey>? keys, GameSettings settings)
    {
        if (grid is null)
        {
            return;
        }

        for (var x = 0; x < grid.GetColumnCount(); x++)
        {
            for (var y = 0; y < grid.GetRowCount(x); y++)
            {
                grid.GetObj(x, y)?.GameObject.SetActive(false);
            }
        }

        if (keys is null)
        {
            return;
        }

        foreach (var (key, entry) in keys)
        {
            if (key == KeyCode.Minus && !settings.AllowsNegativeInput())
            {
                continue;
            }

            if (grid.GetObj(entry.Column, entry.Row) is not { } cell)
            {
                continue;
            }

            cell.GameObject.SetActive(true);
            cell.Purpose = HexLocalization.ResolvePurpose(entry.Text);
            cell.Text = HexLocalization.ResolveDisplayText(entry.Text);
            cell.MyState = HexaState.Choice;
        }
    }

    /// <summary>Labels and purposes of the shown keypad cells again, for the current language.</summary>
    public static void Relabel(HexaPointArr<HexaScript>? grid, Dictionary<KeyCode, ChoiceKey>? keys)
    {
        if (grid is null || keys is null)
        {
            return;
        }

        foreach (var (_, key) in keys)
        {
            if (grid.GetObj(key.Column, key.Row) is { } cell && cell.Exists && cell.GameObject.ActiveSelf)
            {
                cell.Purpose = HexLocalization.ResolvePurpose(key.Text);
                cell.Text = HexLocalization.ResolveDisplayText(key.Text);
            }
        }
    }
}
