namespace Kolvane.Core.Layout;

/// <summary>
/// The strip of the physical screen the game is laid out on, in physical pixels with the origin at the bottom left.
/// </summary>
public readonly record struct VirtualScreenRect(
    float Left,
    float Bottom,
    float Right,
    float Top,
    float PhysicalWidth,
    float PhysicalHeight)
{
    public float Width => Right - Left;

    public float Height => Top - Bottom;

    /// <summary>True when the strip is narrower than the screen (the half-pixel slack absorbs rounding).</summary>
    public bool UsesSideMargins => Width < PhysicalWidth - 0.5f;

    public float LeftMarginWidth => Left;

    public float RightMarginWidth => PhysicalWidth - Right;

    public float NormalizedLeft => Left / PhysicalWidth;

    public float NormalizedRight => Right / PhysicalWidth;
}
