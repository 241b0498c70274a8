/*
 * Draws a small group of hexagon cells, scaled and centred to fill the widget. On each drawing
 * InternalRender lets Place compute the centres and the common radius, then tints one white
 * hexagon mask for the ring and fill of each cell and writes its text on top. HexMask paints that
 * mask pixel by pixel, and the user interface runtime holds it by name when there is one. Cells
 * and Settings are read anew each time, so a change shows in the next drawing.
 */
using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Startup;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Styles;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Kolvane.Game.Overlays.Tutorial;

/// <summary>
/// A few board cells drawn as the board draws them: flat-topped hexagons with the look of their state (ring,
/// fill, text colour and style) from the current settings, columns standing as on the board.
/// </summary>
public sealed class TutorialPictureWidget : Widget
{
    private const int MaskSize = 128;
    /// <summary>
    /// Height of a flat-topped hexagon of radius 1, and so also the distance between two rows.
    /// </summary>
    private static readonly float Sqrt3 = MathF.Sqrt(3);

    public IReadOnlyList<TutorialCell> Cells { get; set; } = [];

    public GameSettings? Settings { get; set; }

    /// <summary>Where each cell's centre and radius fell in the last drawing (for tests and pictures).</summary>
    public IReadOnlyList<(TutorialCell Cell, Vector2 Centre, float Radius)> Placed { get; private set; } = [];

    public override void InternalRender(RenderContext context)
    {
        // Place takes the minimum and maximum over the cells, which would throw on an empty list.
        if (Cells.Count == 0)
        {
            return;
        }

        var bounds = ActualBounds;
        var placed = Place(Cells, bounds.X, bounds.Y, bounds.Width, bounds.Height);
        Placed = placed;
        var mask = Kolvane.Ui.Hosting.VantUiRuntime.Current?.Picture("TutorialHexMask", HexMask) ?? HexMask(MyraEnvironment.GraphicsDevice);
        var settings = Settings ?? GameSettings.Standard();
        foreach (var (cell, centre, radius) in placed)
        {
            var look = settings.GetLook(cell.State);
            Hex(context, mask, centre, radius, look.Bg1Color);
            // The order matters: the smaller hexagon covers the larger one and leaves a ring. At
            // radius 50 the fill has radius 42, so the ring is 8 wide at the corners.
            Hex(context, mask, centre, radius * 0.84f, look.Bg2Color);
            if (cell.Text.Length == 0)
            {
                continue;
            }

            // Bold wins when a look is both bold and italic.
            var style = look.IsBold ? UiFontStyle.Bold : look.IsItalic ? UiFontStyle.Italic : UiFontStyle.Regular;
            // Three or more characters get a smaller font to stay inside the cell: at radius 50
            // the size is 30 instead of 40.
            var font = UiFonts.Get(radius * (cell.Text.Length > 2 ? 0.6f : 0.8f), style);
            var size = font.MeasureString(cell.Text);
            var at = new Vector2(centre.X - size.X / 2, centre.Y - size.Y / 2);
            var colour = VantUgUiStyles.ToColor(look.TextColor);
            context.DrawString(font, cell.Text, new Microsoft.Xna.Framework.Vector2(at.X, at.Y), colour, 0f);
            if (look.IsStrikethrough)
            {
                // The line is never thinner than 2: radius 20 would give about 1.4, radius 50
                // gives about 3.6.
                context.FillRectangle(at.X, centre.Y, size.X, MathF.Max(2, radius / 14), colour);
            }
        }
    }

    /// <summary>Centres and radius of the cells fitted into a box (top-left origin, y down).</summary>
    public static List<(TutorialCell Cell, Vector2 Centre, float Radius)> Place(IReadOnlyList<TutorialCell> cells, float left, float top, float width, float height)
    {
        // Unit radius: columns 1.5 apart, rows sqrt(3) apart, odd columns half a row higher.
        static Vector2 Unit(TutorialCell c) => new(c.Column * 1.5f, -(c.Row * Sqrt3 + (Math.Abs(c.Column) % 2 == 1 ? Sqrt3 / 2 : 0)));
        var units = cells.Select(Unit).ToList();
        // The units are centres, so the box grows by half a hexagon on each side: 1 to the left
        // and right corners, sqrt(3)/2 to the flat top and bottom.
        var minX = units.Min(u => u.X) - 1;
        var maxX = units.Max(u => u.X) + 1;
        var minY = units.Min(u => u.Y) - Sqrt3 / 2;
        var maxY = units.Max(u => u.Y) + Sqrt3 / 2;
        // The smaller ratio makes both directions fit, and 0.98 leaves a narrow margin. One cell
        // in a box of 200 by 100 gives min(100, 57.7) * 0.98, about 56.6.
        var scale = MathF.Min(width / (maxX - minX), height / (maxY - minY)) * 0.98f;
        var offset = new Vector2(left + (width - (maxX - minX) * scale) / 2, top + (height - (maxY - minY) * scale) / 2);
        // Since the units assume radius 1, the scale is also the radius in pixels. The single cell
        // above lands at (100, 50), the middle of its box.
        return cells.Select((c, i) => (c, offset + (units[i] - new Vector2(minX, minY)) * scale, scale)).ToList();
    }

    private static void Hex(RenderContext context, Texture2D mask, Vector2 centre, float radius, Kolvane.Platform.Scene.Rgba colour)
    {
        var w = (int)MathF.Round(radius * 2);
        var h = (int)MathF.Round(radius * Sqrt3);
        context.Draw(mask, new XnaRectangle((int)MathF.Round(centre.X - w / 2f), (int)MathF.Round(centre.Y - h / 2f), w, h), VantUgUiStyles.ToColor(colour));
    }

    // Made once per user interface runtime, on its device.
    private static Texture2D HexMask(GraphicsDevice device)
    {
        {
            var h = (int)MathF.Round(MaskSize * Sqrt3 / 2);
            var pixels = new XnaColor[MaskSize * h];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < MaskSize; x++)
                {
                    // Four sample points per pixel soften the slanted edges: 0 to 4 hits give an
                    // alpha of 0, 63, 127, 191 or 255.
                    var covered = 0;
                    for (var s = 0; s < 4; s++)
                    {
                        var px = x + 0.25f + (s % 2) * 0.5f;
                        var py = y + 0.25f + (s / 2) * 0.5f;
                        covered += BrandLogoPixels.InHexagon(px, py, MaskSize / 2f, h / 2f, MaskSize / 2f) ? 1 : 0;
                    }

                    var a = (byte)(covered * 255 / 4);
                    // White already multiplied by its alpha, so that the tint given to Draw alone
                    // decides the colour.
                    pixels[y * MaskSize + x] = new XnaColor(a, a, a, a);
                }
            }

            var mask = new Texture2D(device, MaskSize, h);
            mask.SetData(pixels);
            return mask;
        }
    }
}
