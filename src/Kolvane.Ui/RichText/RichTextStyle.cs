using Kolvane.Platform.Scene;

namespace Kolvane.Ui.RichText;

/// <summary>How one run of rich text looks; <see cref="SizeFactor"/> scales the label's base size.</summary>
public readonly record struct RichTextStyle(bool Bold, bool Italic, bool Underline, float SizeFactor, Rgba? Color, string? Link)
{
    public static readonly RichTextStyle Plain = new(false, false, false, 1f, null, null);
}
