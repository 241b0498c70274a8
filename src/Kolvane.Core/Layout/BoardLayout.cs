namespace Kolvane.Core.Layout;

/// <summary>Where a field's background stands in percent of its frame (x from the left, y from the bottom), and its grid.</summary>
public readonly record struct FieldPercents(float FromXPercent, float ToXPercent, float FromYPercent, float ToYPercent, int Columns, int HalfRows)
{
    /// <summary>Width over height of the hex grid: columns of flat-topped cells, each odd column half a row up.</summary>
    public float GridAspect => (3f * Math.Max(Columns, 1) + 1) / ((Math.Max(HalfRows, 1) + 1) * MathF.Sqrt(3));
}

/// <summary>
/// The frames the board's two fields are laid out in, in physical pixels (origin at the bottom left). Each field
/// reads its own percentages in its frame; <see cref="Left"/> and <see cref="Right"/> bound what the board uses,
/// the rest of the width is margin.
/// </summary>
public readonly record struct BoardArrangement(bool Landscape, VirtualScreenRect PlayFrame, VirtualScreenRect KeypadFrame, float Left, float Right)
{
    /// <summary>The screen rectangle a field's background covers in its frame: (left, bottom, right, top).</summary>
    public static (float Left, float Bottom, float Right, float Top) Area(VirtualScreenRect frame, FieldPercents f) =>
        (frame.Left + frame.Width * f.FromXPercent / 100f, frame.Bottom + frame.Height * f.FromYPercent / 100f,
            frame.Left + frame.Width * f.ToXPercent / 100f, frame.Bottom + frame.Height * f.ToYPercent / 100f);
}

/// <summary>
/// The board's arrangement in a window. In a window at least as tall as wide both fields share the virtual
/// screen, the play field above the keypad, as the settings' percentages place them. In a wider window the
/// keypad stands beside the play field: the play field takes the height of both fields' band and the width its
/// grid needs, the keypad the width that is left, its keys at most <see cref="MaxKeyToCellRatio"/> times the
/// board's cells, and the pair is centred, so the side margins are only what the grids leave. Within each field
/// the percentages hold as they stand: a field's frame is chosen so that its background percentages fall on its
/// area.
/// </summary>
public static class BoardLayout
{
    /// <summary>Keys grow with the window up to this many times the size of the board's cells.</summary>
    public const float MaxKeyToCellRatio = 1.6f;

    /// <summary>Space around and between the fields in a wide window, as a share of the window's height.</summary>
    public const float GapShare = 0.02f;

    public static BoardArrangement Compute(float width, float height, float minimalYXRatioPercent, FieldPercents play, FieldPercents keypad)
    {
        var w = MathF.Max(width, 1f);
        var h = MathF.Max(height, 1f);
        if (w <= h)
        {
            var v = VirtualScreen.Compute(w, h, minimalYXRatioPercent);
            return new BoardArrangement(false, v, v, v.Left, v.Right);
        }

        // The band both fields stand in, as in a tall window: from the lower field's bottom to the upper's top.
        var bandBottom = h * MathF.Min(play.FromYPercent, keypad.FromYPercent) / 100f;
        var bandTop = h * MathF.Max(play.ToYPercent, keypad.ToYPercent) / 100f;
        var bandHeight = MathF.Max(bandTop - bandBottom, 1f);
        var gap = h * GapShare;

        // The play field: the band's height, the width its grid takes there (at most most of the window).
        var playWidth = MathF.Min(bandHeight * play.GridAspect, (w - 3 * gap) * 0.62f);
        var playHeight = MathF.Min(bandHeight, playWidth / play.GridAspect);
        var cell = playWidth / (3f * play.Columns + 1);

        // The keypad: what is left of the width, keys not larger than the ratio allows, never taller than the band.
        var keyLeft = MathF.Max(w - playWidth - 3 * gap, 1f);
        var key = MathF.Min(keyLeft / (3f * keypad.Columns + 1), cell * MaxKeyToCellRatio);
        var keyHeight = (keypad.HalfRows + 1) * MathF.Sqrt(3) * key;
        if (keyHeight > bandHeight)
        {
            key *= bandHeight / keyHeight;
            keyHeight = bandHeight;
        }

        var keyWidth = (3f * keypad.Columns + 1) * key;
        var used = playWidth + gap + keyWidth;
        var left = MathF.Max((w - used) / 2f, 0f);
        var middle = (bandBottom + bandTop) / 2f;
        var playFrame = FrameFor(play, left, middle - playHeight / 2f, playWidth, playHeight, w, h);
        var keypadFrame = FrameFor(keypad, left + playWidth + gap, middle - keyHeight / 2f, keyWidth, keyHeight, w, h);
        return new BoardArrangement(true, playFrame, keypadFrame, left, left + used);
    }

    // The frame in which the field's background percentages cover exactly the given area.
    private static VirtualScreenRect FrameFor(FieldPercents f, float areaLeft, float areaBottom, float areaWidth, float areaHeight, float w, float h)
    {
        var fw = areaWidth * 100f / MathF.Max(f.ToXPercent - f.FromXPercent, 0.01f);
        var fh = areaHeight * 100f / MathF.Max(f.ToYPercent - f.FromYPercent, 0.01f);
        var l = areaLeft - fw * f.FromXPercent / 100f;
        var b = areaBottom - fh * f.FromYPercent / 100f;
        return new VirtualScreenRect(l, b, l + fw, b + fh, w, h);
    }
}
