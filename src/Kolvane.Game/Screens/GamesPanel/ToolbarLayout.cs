using Kolvane.Ui.Styles;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.GamesPanel;

/// <summary>
/// The games panel's toolbar grid: its shown buttons in order, as many to a row as their labels allow (up to
/// three). A stack of full-width buttons pushed Save below a short window; a grid spaces hidden children too,
/// and a gap kept as a margin on each button lay inside the button's focus ring.
/// </summary>
public static class ToolbarLayout
{
    /// <summary>
    /// The toolbar holds only its shown buttons, in their order, as many to a row as their labels allow (up to
    /// three): a stack of full-width buttons pushed Save below a short window. A grid spaces hidden children too,
    /// and a gap kept as a margin on each button lay inside the button's focus ring.
    /// </summary>
    public static void Arrange(Grid? toolbar, IReadOnlyList<Button> wanted, int spacing, float width)
    {
        if (toolbar is null)
        {
            return;
        }

        var columns = Columns(wanted, spacing, width);
        toolbar.ColumnSpacing = spacing;
        toolbar.RowSpacing = spacing;
        if (toolbar.Widgets.SequenceEqual(wanted) && toolbar.ColumnsProportions.Count == columns)
        {
            return;
        }

        toolbar.Widgets.Clear();
        toolbar.ColumnsProportions.Clear();
        for (var c = 0; c < columns; c++)
        {
            toolbar.ColumnsProportions.Add(new Proportion(ProportionType.Part));
        }

        for (var i = 0; i < wanted.Count; i++)
        {
            Grid.SetColumn(wanted[i], i % columns);
            Grid.SetRow(wanted[i], i / columns);
            toolbar.Widgets.Add(wanted[i]);
        }
    }

    /// <summary>The fewest rows of up to three columns in which every label still fits its button with some air.</summary>
    public static int Columns(IReadOnlyList<Button> buttons, int spacing, float width)
    {
        for (var columns = Math.Min(3, Math.Max(1, buttons.Count)); columns > 1; columns--)
        {
            var cell = (width - (columns - 1) * spacing) / columns;
            if (buttons.All(b => LabelFits(b, cell - 2 * spacing)))
            {
                // As even as the rows allow: four buttons are two by two, not three and one.
                var rows = (buttons.Count + columns - 1) / columns;
                return (buttons.Count + rows - 1) / rows;
            }
        }

        return 1;
    }

    private static bool LabelFits(Button button, float width) =>
        VantUgUiStyles.FirstLabel(button) is not { Font: { } font } label
        || font.MeasureString(label.Text ?? string.Empty).X <= width;
}
