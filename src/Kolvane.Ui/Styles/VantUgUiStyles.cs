/*
 * Paints widgets with the palette that VantUiStyleProvider holds at the moment of the call. The
 * Apply methods turn palette colours into fresh Myra brushes and assign them, so a widget keeps
 * its old look after a change of style until it is styled again, as VantThemeRecolor does for a
 * whole tree. Buttons and text fields also get their focus look here, which leans on the order of
 * the assignments. Circle sprites stand apart from the palette: they are white masks, built on
 * first request and then shared from a cache.
 */
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Styles;

/// <summary>Colours widgets from the current palette. Every operation ignores a missing widget.</summary>
public static class VantUgUiStyles
{
    /// <summary>
    /// Keyed by clamped diameter and thickness, with -1 as the thickness of a filled circle.
    /// Entries stay for the life of the process, so callers share one region per key and must not
    /// dispose its texture.
    /// </summary>
    private static readonly Dictionary<(int, float), TextureRegion> circleCache = new();

    /// <summary>
    /// Channels are fractions from 0 to 1 that become bytes, so 0.102 turns into 26.
    /// </summary>
    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    public static SolidBrush Brush(Rgba c) => new(ToColor(c));

    /// <summary>
    /// Read anew at each use, so nothing here holds on to a palette that has been replaced.
    /// </summary>
    private static VantUiPalette P => VantUiStyleProvider.Current;

    public static void ApplyPanelBackground(Widget? panel)
    {
        if (panel is not null)
        {
            panel.Background = Brush(P.PanelBackground);
        }
    }

    public static void ApplySolidFill(Widget? widget, Rgba color)
    {
        if (widget is not null)
        {
            widget.Background = Brush(color);
        }
    }

    public static TextureRegion GetFilledCircleSprite(int diameter) => Circle(diameter, -1f);

    public static TextureRegion GetCircleRingSprite(int diameter, float thickness) => Circle(diameter, thickness);

    public static void ApplyActionButton(Widget? widget)
    {
        if (widget is not ButtonBase2 button)
        {
            return;
        }

        button.Background = Brush(P.ButtonBackground);
        button.OverBackground = Brush(P.ButtonBackgroundHover);
        button.PressedBackground = Brush(P.ButtonBackgroundPressed);
        button.DisabledBackground = Brush(P.ButtonBackgroundDisabled);
        button.Border = Brush(P.ButtonBorder);
        button.DisabledBorder = Brush(P.ButtonBorder.WithAlpha(0.5f));
        button.BorderThickness = new Myra.Graphics2D.Thickness(2);
        // Must follow the background and border assignments, because it copies those brushes into
        // the focused slots; run earlier, a focused button would show its previous colours.
        SuppressKeyboardSelectionTint(button);
        if (FirstLabel(button) is { } label)
        {
            label.TextColor = ToColor(P.ButtonText);
            label.DisabledTextColor = ToColor(P.ButtonTextDisabled);
            // Same colour as at rest, so hovering changes the button's background but not its
            // label.
            label.OverTextColor = ToColor(P.ButtonText);
        }
    }

    /// <summary>Keyboard focus shows only through the focus ring, never as a changed background.</summary>
    public static void SuppressKeyboardSelectionTint(Widget? widget)
    {
        if (widget is not null)
        {
            widget.FocusedBackground = widget.Background;
            widget.FocusedBorder = widget.Border;
        }
    }

    public static void ApplyTitleLabel(Label? label) => Colour(label, P.TitleText);

    public static void ApplyBodyLabel(Label? label) => Colour(label, P.BodyText);

    public static void ApplyDimLabel(Label? label) => Colour(label, P.BodyTextDim);

    public static void ApplyWarningLabel(Label? label) => Colour(label, P.WarningText);

    public static void SetWordWrapping(Label? label, bool on)
    {
        if (label is not null)
        {
            label.Wrap = on;
        }
    }

    /// <summary>Field colours for a text field and, when given, its border widget.</summary>
    public static void ApplyInputField(TextBox? field, Widget? focusBorder)
    {
        if (field is null)
        {
            return;
        }

        field.TextColor = ToColor(P.FieldText);
        // Only a field without a font gets the body font; one chosen earlier survives restyling.
        field.Font ??= UiFonts.Get(P.FontSizeBody);
        // Cleared so that a separate frame shows through. Without one, the frame is the field
        // itself and gets its background back below, so this has to come first.
        field.Background = null;
        field.FocusedBackground = null;
        field.Selection = Brush(P.FieldBorder.WithAlpha(0.8f));
        var frame = focusBorder ?? field;
        frame.Background = Brush(P.FieldBackground);
        frame.Border = Brush(P.FieldBorder);
        frame.BorderThickness = new Myra.Graphics2D.Thickness(2);
        WireInputFieldFocusBorder(field, frame);
    }

    /// <summary>The border turns light blue while the field is selected and back when it is left.</summary>
    public static void WireInputFieldFocusBorder(TextBox? field, Widget? border)
    {
        if (field is null || border is null)
        {
            return;
        }

        // The palette is read when focus changes, so leaving the field after a change of style
        // restores the new border colour.
        field.KeyboardFocusChanged += (_, _) =>
            border.Border = Brush(field.IsKeyboardFocused ? VantUiTheme.FieldFocusBorder : P.FieldBorder);
    }

    public static void ApplyDropdown(VantDropdown? dropdown) => dropdown?.ApplyPalette(P);

    public static Label? FirstLabel(Widget widget) => MyraWidgetTree.SelfAndDescendants(widget).OfType<Label>().FirstOrDefault();

    private static void Colour(Label? label, Rgba color)
    {
        if (label is not null)
        {
            label.TextColor = ToColor(color);
        }
    }

    private static TextureRegion Circle(int diameter, float thickness)
    {
        // Diameters below 1 share the entry for 1, matching the clamp in CirclePixels.
        var key = (Math.Max(diameter, 1), thickness);
        if (circleCache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var d = key.Item1;
        var mask = thickness < 0 ? CirclePixels.Filled(d) : CirclePixels.Ring(d, thickness);
        var texture = new Texture2D(MyraEnvironment.GraphicsDevice, d, d);
        // The mask value fills all four channels: 255 gives opaque white and 0 full transparency,
        // which lets the sprite take any tint.
        texture.SetData(mask.Select(a => new Color(a, a, a, a)).ToArray());
        var region = new TextureRegion(texture);
        circleCache[key] = region;
        return region;
    }
}
