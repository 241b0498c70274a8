using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;

namespace Kolvane.Game.Board;

public sealed partial class GameControllerScript
{
    private bool themeSubscribed;

    /// <summary>
    /// The board in the looks of the palette now in force: the settings' cell looks and field backgrounds, then
    /// both backgrounds and every cell painted again. Called at each set-up and at each change of theme.
    /// </summary>
    public void ApplyCellScheme()
    {
        if (!themeSubscribed)
        {
            themeSubscribed = true;
            VantUiStyleProvider.ThemeChanged += OnThemeChanged;
        }

        gamset.ApplyCellScheme(VantUiStyleProvider.Current.Cells);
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
        if (IsAttached && !GameObject.IsDestroyed)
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
            // Writing the state again paints the cell in its state's look.
            cell.MyState = cell.MyState;
        }
    }
}
