namespace Kolvane.Platform;

public interface IScreenInfo
{
    /// <summary>Width of the drawing surface in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawing surface in pixels.</summary>
    int Height { get; }

    /// <summary>Display density in dots per inch; 0 when unknown.</summary>
    float Dpi { get; }
}
