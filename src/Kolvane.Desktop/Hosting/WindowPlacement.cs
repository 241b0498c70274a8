using System.Globalization;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// Where the window stood and how large it was when the game last ended, kept in the preferences so the next
/// start opens it there. A placement that no display can show any more (a monitor unplugged, a smaller screen)
/// is pulled onto a display that exists, and a size below the minimum or above the display is clamped.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized)
{
    public const string PreferenceKey = "WINDOW_PLACEMENT";

    /// <summary>Below this the keypad's labels and the board's cells get too small to use.</summary>
    public const int MinimumWidth = 360;

    public const int MinimumHeight = 480;

    // So much of the window's top must lie on a display that its title bar can still be grabbed.
    private const int GrabMargin = 48;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(Maximized ? 1 : 0)}");

    /// <summary>The placement written by <see cref="Format"/>, or null for anything else.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 5)
        {
            return null;
        }

        var n = new int[5];
        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }

        return n[2] > 0 && n[3] > 0 && n[4] is 0 or 1 ? new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1) : null;
    }

    /// <summary>
    /// This placement made to fit the displays (their usable areas): the size within the minimum and the display
    /// that shows the window's top, the position moved so that the top lies on that display. Without any display
    /// known the placement stays as it is.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int W, int H)> displays)
    {
        if (displays.Count == 0)
        {
            return this with { Width = Math.Max(Width, MinimumWidth), Height = Math.Max(Height, MinimumHeight) };
        }

        var self = this;
        var display = displays.FirstOrDefault(d => self.TopGrabbableOn(d), displays[0]);
        var w = Math.Clamp(Width, Math.Min(MinimumWidth, display.W), Math.Max(display.W, 1));
        var h = Math.Clamp(Height, Math.Min(MinimumHeight, display.H), Math.Max(display.H, 1));
        var x = Math.Clamp(X, display.X, display.X + display.W - w);
        var y = Math.Clamp(Y, display.Y, display.Y + display.H - h);
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    private bool TopGrabbableOn((int X, int Y, int W, int H) d)
    {
        var left = Math.Max(X, d.X);
        var right = Math.Min(X + Width, d.X + d.W);
        return right - left >= GrabMargin && Y >= d.Y && Y < d.Y + d.H - GrabMargin;
    }
}
