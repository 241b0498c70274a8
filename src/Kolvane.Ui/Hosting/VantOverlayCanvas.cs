using Kolvane.Ui.Layout;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// A full-screen layer of the user interface. Canvases stack by <see cref="SortingOrder"/>; all of them share the
/// scaled canvas of 1080 x 1920 reference units, so children are placed in canvas units.
/// </summary>
public sealed class VantOverlayCanvas : VantAnchoredPanel
{
    public VantOverlayCanvas(string name, int sortingOrder)
    {
        Id = name;
        ZIndex = sortingOrder;
        HorizontalAlignment = HorizontalAlignment.Stretch;
        VerticalAlignment = VerticalAlignment.Stretch;
    }

    public int SortingOrder => ZIndex;
}
