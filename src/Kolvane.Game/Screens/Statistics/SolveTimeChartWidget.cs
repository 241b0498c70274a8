/*
 * Draws solve times as bars over a one-pixel base line, taking the rectangles from SolveTimeBars
 * at each render, so a new Seconds list shows with the next redraw.
 */
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.Statistics;

/// <summary>The recent solve times drawn as bars on a base line, in the palette's colours.</summary>
public sealed class SolveTimeChartWidget : Widget
{
    public IReadOnlyList<int> Seconds { get; set; } = [];

    public override void InternalRender(RenderContext context)
    {
        var box = ActualBounds;
        var palette = VantUiStyleProvider.Current;
        var line = VantUgUiStyles.ToColor(palette.BodyTextDim);
        context.FillRectangle(box.X, box.Y + box.Height - 1, box.Width, 1, line);
        var fill = VantUgUiStyles.ToColor(palette.ButtonBackground);
        // The layout gets one pixel less height, so the bars end on the base line and don't cover
        // it.
        foreach (var (x, y, w, h) in SolveTimeBars.Layout(Seconds, box.Width, box.Height - 1))
        {
            context.FillRectangle(box.X + x, box.Y + y, w, h, fill);
        }
    }
}
