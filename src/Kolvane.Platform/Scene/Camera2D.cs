using System.Numerics;

namespace Kolvane.Platform.Scene;

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units, centred on
/// <see cref="Position"/>. Screen points are pixels with the origin at the bottom left.
/// </summary>
public sealed class Camera2D
{
    public Vector2 Position { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * OrthographicSize);

    public float Aspect => ScreenHeight == 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            Position.X + (screen.X - ScreenWidth / 2f) / ppu,
            Position.Y + (screen.Y - ScreenHeight / 2f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        return new Vector2(
            ScreenWidth / 2f + (world.X - Position.X) * ppu,
            ScreenHeight / 2f + (world.Y - Position.Y) * ppu);
    }
}
