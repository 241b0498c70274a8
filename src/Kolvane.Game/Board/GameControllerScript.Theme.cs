namespace Kolvane.Game.Board;

/// <summary>The board in the looks of the palette in force (<see cref="BoardTheme"/> does the work).</summary>
public sealed partial class GameControllerScript
{
    private BoardTheme? theme;

    private BoardTheme Theme => theme ??= new BoardTheme(this);

    /// <summary>
    /// The board in the looks of the palette now in force: the settings' cell looks and field backgrounds, then
    /// both backgrounds and every cell painted again.
    /// </summary>
    public void ApplyCellScheme() => Theme.Apply();

    private void TakeCellScheme() => Theme.Take();

    private void UnsubscribeTheme() => theme?.Unsubscribe();
}
