using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Board;

public sealed partial class GameControllerScript
{
    private bool themeSubscribed;
    private CellScheme paintedScheme;

    /// <summary>At each set-up, before the fields are built: the settings take the looks of the palette in force.</summary>
    private void TakeCellScheme()
    {
        if (!themeSubscribed)
        {
            themeSubscribed = true;
            VantUiStyleProvider.ThemeChanged += OnThemeChanged;
        }

        paintedScheme = VantUiStyleProvider.Current.Cells;
        gamset.ApplyCellScheme(paintedScheme);
    }

    /// <summary>
    /// The board in the looks of the palette now in force: the settings' cell looks and field backgrounds, then
    /// both backgrounds and every cell painted again.
    /// </summary>
    public void ApplyCellScheme()
    {
        paintedScheme = VantUiStyleProvider.Current.Cells;
        gamset.ApplyCellScheme(paintedScheme);
        PlayFieldBackgroundColor = gamset.PlayFieldBackgroundColor;
        if (gamset.ChoiceFields.TryGetValue(CurrentMode == GameModeType.Rededudude ? CreatorChoiceField : PlayerChoiceField, out var cf))
        {
            ChoiceFieldBackgroundColor = cf.BackgroundColor;
        }

        Repaint(_playFieldScript, PlayFieldBackgroundColor);
        Repaint(_choiceFieldScript, ChoiceFieldBackgroundColor);
        SceneChanges.Touch();
    }

    private void UnsubscribeTheme()
    {
        VantUiStyleProvider.ThemeChanged -= OnThemeChanged;
        themeSubscribed = false;
    }

    private void OnThemeChanged()
    {
        // Only a theme whose board differs paints the cells again (a celebration's colours stay otherwise).
        if (IsAttached && !GameObject.IsDestroyed && VantUiStyleProvider.Current.Cells != paintedScheme)
        {
            ApplyCellScheme();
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
