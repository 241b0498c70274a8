using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Board;

/// <summary>The board follows the palette in force: the settings take its cell looks, and a new theme repaints the cells.</summary>
internal sealed class BoardTheme(GameControllerScript board)
{
    private bool subscribed;
    private CellScheme paintedScheme;

    /// <summary>At each set-up, before the fields are built: the settings take the looks of the palette in force.</summary>
    public void Take()
    {
        if (!subscribed)
        {
            subscribed = true;
            VantUiStyleProvider.ThemeChanged += OnThemeChanged;
        }

        paintedScheme = VantUiStyleProvider.Current.Cells;
        board.gamset.ApplyCellScheme(paintedScheme);
    }

    /// <summary>The settings' cell looks and field backgrounds from the palette, then both fields painted again.</summary>
    public void Apply()
    {
        var settings = board.gamset;
        paintedScheme = VantUiStyleProvider.Current.Cells;
        settings.ApplyCellScheme(paintedScheme);
        board.PlayFieldBackgroundColor = settings.PlayFieldBackgroundColor;
        var keypad = board.CurrentMode == GameModeType.Rededudude ? GameControllerScript.CreatorChoiceField : GameControllerScript.PlayerChoiceField;
        if (settings.ChoiceFields.TryGetValue(keypad, out var cf))
        {
            board.ChoiceFieldBackgroundColor = cf.BackgroundColor;
        }

        Repaint(board.PlayFieldScript, board.PlayFieldBackgroundColor);
        Repaint(board.ChoiceFieldScript, board.ChoiceFieldBackgroundColor);
        SceneChanges.Touch();
    }

    public void Unsubscribe()
    {
        VantUiStyleProvider.ThemeChanged -= OnThemeChanged;
        subscribed = false;
    }

    private void OnThemeChanged()
    {
        // Only a theme whose board differs paints the cells again (a celebration's colours stay otherwise).
        if (board.IsAttached && !board.GameObject.IsDestroyed && VantUiStyleProvider.Current.Cells != paintedScheme)
        {
            Apply();
        }
    }

    private static void Repaint(FieldScript? field, Rgba background)
    {
        if (field is null)
        {
            return;
        }

        if (field.BackgroundGO?.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = background;
        }

        foreach (var cell in field.AllCells())
        {
            cell.RepaintLook();
        }
    }
}
