/*
 * Places a scene object over the virtual screen by converting two opposite corners of the strip
 * from screen to world coordinates.
 */
using System.Numerics;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Layout;

/// <summary>Fits a world object (a background picture of unit size) over the virtual screen.</summary>
public static class VirtualScreenWorldLayout
{
    public static void FitSpriteToVirtualScreen(SceneObject? target, Camera2D? camera, float ratio)
    {
        if (target is null || camera is null)
        {
            return;
        }

        var screen = VirtualScreen.Compute(camera.ScreenWidth, camera.ScreenHeight, ratio);
        var lowerLeft = camera.ScreenToWorld(new Vector2(screen.Left, screen.Bottom));
        var upperRight = camera.ScreenToWorld(new Vector2(screen.Right, screen.Top));
        // The corners' midpoint centres the object; their difference sets each axis on its own, so
        // the picture's proportions may change.
        target.WorldPosition = (lowerLeft + upperRight) / 2f;
        target.LocalScale = upperRight - lowerLeft;
    }
}
