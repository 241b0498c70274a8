/*
 * Shows parsed markup through a cached layout that measuring, drawing and hit tests share. Setting
 * the text or base size drops the cache, and EnsureLayout rebuilds it on the next measure or draw,
 * or when the wrap width differs. Colours are chosen while drawing, so changing them needs no new
 * layout. A link click spans two events: touch down remembers the link, and touch up decides
 * whether to raise the event.
 */
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Styles;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.RichText;

/// <summary>
/// A label for the game's markup (bold, italic, underline, relative size, colour, links), with line feeds and word
/// wrap. A tap on a link raises <see cref="LinkClicked"/> with its URL.
/// </summary>
public sealed class VantRichTextLabel : Widget
{
    public static readonly Rgba DefaultLinkColor = new(0.55f, 0.8f, 1f, 1f);

    private string markup = "";
    private IReadOnlyList<RichTextRun> runs = [];
    private float baseFontSize = 22f;
    private RichTextLayout? layout;
    private string? pressedLink;
    /// <summary>
    /// The width limit the cached layout was built for; null means no limit.
    /// </summary>
    private float? layoutWidth;

    public VantRichTextLabel()
    {
        HorizontalAlignment = HorizontalAlignment.Stretch;
    }

    public event Action<string>? LinkClicked;

    public string Markup
    {
        get => markup;
        set
        {
            markup = value ?? "";
            runs = RichTextMarkup.Parse(markup);
            layout = null;
            InvalidateMeasure();
        }
    }

    public float BaseFontSize
    {
        get => baseFontSize;
        set
        {
            baseFontSize = MathF.Max(1f, value);
            layout = null;
            InvalidateMeasure();
        }
    }

    public bool Wrap { get; set; } = true;

    public Rgba TextColor { get; set; } = Rgba.White;

    public Rgba LinkColor { get; set; } = DefaultLinkColor;

    /// <summary>The last layout (for tests and for hit tests); null before the first measure.</summary>
    public RichTextLayout? Layout => layout;

    public override void InternalRender(RenderContext context)
    {
        var bounds = ActualBounds;
        // The arranged width can differ from the one offered during measuring, so the lines are
        // checked against the real width before drawing.
        var current = EnsureLayout(bounds.Width);
        foreach (var s in current.Segments)
        {
            // A colour from the markup wins over the link colour, which wins over the text colour.
            var color = VantUgUiStyles.ToColor(s.Style.Color ?? (s.Style.Link is not null ? LinkColor : TextColor));
            var font = UiFonts.Get(s.FontSize, StyleOf(s.Style));
            var position = new Vector2(bounds.X + s.X, bounds.Y + s.Y);
            context.DrawString(font, s.Text, position, color, 0f);
            // Without a real bold face, the text is drawn again slightly to the right: 2 units at
            // size 48, and never less than 1.
            if (s.Style.Bold && UiFonts.IsBoldSynthesized)
            {
                context.DrawString(font, s.Text, position + new Vector2(MathF.Max(1f, s.FontSize / 24f), 0), color, 0f);
            }

            if (s.Style.Underline || s.Style.Link is not null)
            {
                // At least one whole screen pixel, on the pixel grid: a thinner line falls between pixel centres
                // on a scaled canvas and vanishes for some rows of text.
                var pixel = 1f / MathF.Max(Desktop?.Scale.Y ?? 1f, 0.01f);
                // At size 28 and scale 2 a pixel is 0.5 units, so the line is 2 units, or four
                // pixels, thick. At size 14 and scale 0.5 the rounding gives 0, and the lower
                // limit makes it one pixel of 2 units.
                var thickness = MathF.Max(pixel, MathF.Round(s.FontSize / 14f / pixel) * pixel);
                var y = MathF.Round((bounds.Y + s.Y + s.Height - thickness * 1.5f) / pixel) * pixel;
                context.FillRectangle(bounds.X + s.X, y, s.Width, thickness, color);
            }
        }
    }

    public override void OnTouchDown()
    {
        base.OnTouchDown();
        pressedLink = LinkUnder(LocalTouchPosition);
    }

    public override void OnTouchUp()
    {
        base.OnTouchUp();
        var link = pressedLink;
        pressedLink = null;
        // Releasing over no link still counts as a click on the pressed one; releasing over a link
        // with another URL cancels it.
        if (link is not null && (LinkUnder(LocalMousePosition) ?? link) == link)
        {
            LinkClicked?.Invoke(link);
        }
    }

    /// <summary>The link under a point of the widget (its own coordinates), or null.</summary>
    public string? LinkUnder(Point? local)
    {
        if (local is not { } p || layout is null)
        {
            return null;
        }

        // The point is relative to Bounds, but segments are relative to ActualBounds. With an
        // inset of 8 and 4, the point (10, 10) becomes (2, 6) in the layout.
        var inset = new Point(ActualBounds.X - Bounds.X, ActualBounds.Y - Bounds.Y);
        return layout.LinkAt(p.X - inset.X, p.Y - inset.Y);
    }

    protected override Point InternalMeasure(Point availableSize)
    {
        var l = EnsureLayout(Wrap ? availableSize.X : null);
        // Rounds up, as a width cut from 100.2 to 100 could make the last word wrap when the text
        // is drawn.
        return new Point((int)MathF.Ceiling(l.Width), (int)MathF.Ceiling(l.Height));
    }

    private RichTextLayout EnsureLayout(float? width)
    {
        var max = Wrap ? width : null;
        // With wrapping off the limit is null for any width, so resizing keeps the cached layout.
        if (layout is null || layoutWidth != max)
        {
            layout = RichTextLayout.Build(runs, baseFontSize, max, Measure);
            layoutWidth = max;
        }

        return layout;
    }

    private static System.Numerics.Vector2 Measure(string text, RichTextStyle style, float size)
    {
        var font = UiFonts.Get(size, StyleOf(style));
        var m = font.MeasureString(text);
        // At least a full line height, so the line's height doesn't shrink with the glyphs it
        // happens to hold.
        return new System.Numerics.Vector2(m.X, MathF.Max(font.LineHeight, m.Y));
    }

    private static UiFontStyle StyleOf(RichTextStyle s) =>
        (s.Bold ? UiFontStyle.Bold : UiFontStyle.Regular) | (s.Italic ? UiFontStyle.Italic : UiFontStyle.Regular);
}
