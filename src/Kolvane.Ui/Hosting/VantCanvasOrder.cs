namespace Kolvane.Ui.Hosting;

/// <summary>Sorting orders of the overlay canvases: higher draws above and takes the pointer first.</summary>
public static class VantCanvasOrder
{
    public const int EndOfGame = 50;
    public const int Screens = 100;
    public const int Startup = 200;
    public const int MenuOverlays = 250;
    public const int Curtain = 10000;
}
