/*
 * Checks the camera's conversion between screen and world points for several screen sizes,
 * orthographic sizes and positions, including a round trip.
 */
using System.Numerics;
using Kolvane.Platform.Scene;

namespace Kolvane.Platform.Tests;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960, 5f, 0f, 0f)]
    [InlineData(1280, 720, 5f, 3f, -2f)]
    [InlineData(1, 1, 0.5f, 0f, 0f)]
    public void Screen_and_world_points_convert_both_ways(int w, int h, float size, float camX, float camY)
    {
        var cam = new Camera2D { ScreenWidth = w, ScreenHeight = h, OrthographicSize = size, Position = new Vector2(camX, camY) };
        Assert.Equal(cam.Position, cam.ScreenToWorld(new Vector2(w / 2f, h / 2f)));
        var top = cam.ScreenToWorld(new Vector2(w / 2f, h));
        // The orthographic size is half the visible height: with size 5 and a camera at y -2, the
        // top edge lies at 3.
        Assert.Equal(camY + size, top.Y, 4);
        var p = new Vector2(w * 0.3f, h * 0.8f);
        var back = cam.WorldToScreen(cam.ScreenToWorld(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }
}
