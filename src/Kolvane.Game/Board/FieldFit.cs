using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>How a field's grid is fitted into its rectangle, and the focus lens that sits on it.</summary>
public static class FieldFit
{
    private const double Sqrt3Half = 0.8660254037844386;

    /// <summary>A world rectangle from percentages of a frame (x from the left, y from the bottom).</summary>
    public static Rectangle PercentOf(Camera2D camera, VirtualScreenRect frame, double xFrom, double xTo, double yFrom, double yTo)
    {
        var lb = camera.ScreenToWorld(new Vector2(frame.Left, frame.Bottom));
        var rt = camera.ScreenToWorld(new Vector2(frame.Right, frame.Top));
        return new Rectangle(lb.X + (rt.X - lb.X) * xFrom / 100, lb.Y + (rt.Y - lb.Y) * yFrom / 100, lb.X + (rt.X - lb.X) * xTo / 100, lb.Y + (rt.Y - lb.Y) * yTo / 100);
    }

    /// <summary>A world point on the board's plane in a field's own coordinates (where its grid was laid out).</summary>
    public static Vector2 ToFieldLocal(SceneObject field, Vector2 world)
    {
        var scale = field.WorldScale;
        return new Vector2((world.X - field.WorldPosition.X) / scale.X, (world.Y - field.WorldPosition.Y) / scale.Y);
    }

    public static FieldScript FieldOn(SceneObject obj) => obj.GetComponent<FieldScript>() ?? obj.AddComponent<FieldScript>();

    public static void ResetTransform(SceneObject field)
    {
        field.LocalPosition = Vector2.Zero;
        field.LocalScale = Vector2.One;
    }

    // The grid is centred in its rectangle with a radius set by the tighter side; a uniform scale about the
    // rectangle centres maps the old grid onto the new one.
    public static void Fit(SceneObject field, FieldScript script, Rectangle laidOut, Rectangle inner, Rectangle outer, int columns, int halfRows)
    {
        var k = (float)(GridRadius(inner, columns, halfRows) / Math.Max(GridRadius(laidOut, columns, halfRows), 1e-9));
        var oldCentre = new Vector2((float)laidOut.MiddleX(), (float)laidOut.MiddleY());
        var newCentre = new Vector2((float)inner.MiddleX(), (float)inner.MiddleY());
        field.LocalScale = new Vector2(k, k);
        field.LocalPosition = newCentre - k * oldCentre;
        if (script.BackgroundGO is { } bg)
        {
            bg.LocalPosition = (new Vector2((float)outer.MiddleX(), (float)outer.MiddleY()) - field.LocalPosition) / k;
            bg.LocalScale = new Vector2((float)outer.Width() / k, (float)outer.Height() / k);
        }
    }

    private static double GridRadius(Rectangle rect, int columns, int halfRows)
    {
        var rW = 2 * rect.Width() / (3 * columns + 1);
        var aH = rect.Height() / (halfRows + 1);
        return rW * Sqrt3Half <= aH ? rW : aH / Sqrt3Half;
    }

    /// <summary>The focus lens at the field's origin, hidden until a cell has the focus; null without one.</summary>
    public static SceneObject? PrepareFocusLens(SceneObject? lens, GameSettings settings)
    {
        if (lens is null)
        {
            return null;
        }

        lens.LocalPosition = Vector2.Zero;
        var sprite = lens.GetComponent<SpriteRenderer>() ?? lens.AddComponent<SpriteRenderer>();
        sprite.PictureId = "lensring";
        sprite.Size = Vector2.One;
        // Above the raised focused cell and its label.
        sprite.SortingOrder = 200;
        sprite.Color = settings.FocusLensColor;
        // Shown once a cell has the focus (a creator's empty board starts without one).
        sprite.Enabled = false;
        return lens;
    }
}
