/*
 * Converts System.Numerics vectors to the XNA type that Myra's calls take.
 */
namespace Kolvane.Ui.Widgets;

internal static class XnaConversions
{
    public static Microsoft.Xna.Framework.Vector2 ToXna(this System.Numerics.Vector2 v) => new(v.X, v.Y);
}
