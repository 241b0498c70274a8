namespace Kolvane.Ui.Widgets;

/// <summary>A rectangle in canvas units, top-left origin.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height);
