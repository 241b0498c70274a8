using FontStashSharp;
using Kolvane.Ui.Fonts;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>Font sizes of widgets, keeping each label's face (a bold title stays bold).</summary>
public static class VantWidgetFonts
{
    public static UiFontStyle StyleOf(SpriteFontBase? font) =>
        font is DynamicSpriteFont d ? UiFonts.StyleOf(d.FontSystem) : UiFontStyle.Regular;

    public static void SetSize(Widget? widget, float size)
    {
        switch (widget)
        {
            case Label label:
                label.Font = UiFonts.Get(size, StyleOf(label.Font));
                break;
            case TextBox box:
                box.Font = UiFonts.Get(size, StyleOf(box.Font));
                break;
            case VantDropdown dropdown:
                dropdown.SetFontSize(size);
                break;
            case RichText.VantRichTextLabel rich:
                rich.BaseFontSize = size;
                break;
        }
    }

    /// <summary>The font size of a widget in points, 0 when it has none.</summary>
    public static float SizeOf(Widget? widget) => widget switch
    {
        Label { Font: { } f } => f.FontSize,
        TextBox { Font: { } f } => f.FontSize,
        RichText.VantRichTextLabel r => r.BaseFontSize,
        _ => 0f,
    };
}
