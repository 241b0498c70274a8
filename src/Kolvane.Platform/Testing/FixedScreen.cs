/*
 * Reports the screen measurements given at construction until a test overwrites them.
 */
namespace Kolvane.Platform.Testing;

public sealed class FixedScreen(int width, int height, float dpi) : IScreenInfo
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public float Dpi { get; set; } = dpi;
}
