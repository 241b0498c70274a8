using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;

namespace Kolvane.Desktop.Rendering;

/// <summary>Draws one line of world text centred on a point, in pixels with the origin at the top left.</summary>
public interface ITextPainter
{
    void Draw(SpriteBatch batch, string text, Vector2 centre, float lineHeight, Rgba color, TextStyle style);

    /// <summary>The width and height in pixels that <see cref="Draw"/> covers (before its own rounding).</summary>
    Vector2 Measure(string text, float lineHeight, TextStyle style);
}
