using Kolvane.Core.Puzzle;

namespace Kolvane.Game.Board;

/// <summary>
/// Sizes a cell's label so its text stays inside the hexagon: up to half of the cell's height for short values,
/// smaller for long numbers and key names. Sizes are in the cell's own units.
/// </summary>
public static class CellLabelFit
{
    public const float MaxFontSize = 0.5f;

    // A glyph is about 0.55 of its height wide; a cell is 0.866 as high as wide; the text may use 0.75 of it.
    private const float UsableWidth = 0.75f;
    private const float GlyphWidthPerHeight = 0.55f * 0.8660254f;

    public static float FontSizeFor(string text) =>
        Math.Min(MaxFontSize, UsableWidth / (GlyphWidthPerHeight * Math.Max(text.Length, 1)));

    public static void Apply(FieldScript? field)
    {
        if (field is null)
        {
            return;
        }

        // Indexed: this runs every frame, and an enumerator behind the read-only list would be allocated each time.
        var cells = field.AllCells();
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].MyTextObj is { } label)
            {
                label.FontSize = FontSizeFor(cells[i].Text);
            }
        }
    }
}
