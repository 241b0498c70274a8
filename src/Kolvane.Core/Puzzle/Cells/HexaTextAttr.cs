using Kolvane.Platform.Scene;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// The look of one cell state. Immutable, so the shared default table can be handed out without copies; change a
/// look with <c>with</c>.
/// </summary>
public sealed record HexaTextAttr
{
    /// <summary>The look used for a state that the settings' table lacks.</summary>
    public static readonly HexaTextAttr Default = new(Rgba.White, Rgba.Black, Rgba.Black);

    public HexaTextAttr()
    {
    }

    public HexaTextAttr(Rgba bg2Color, Rgba bg1Color, Rgba textColor, bool isBold = false, bool isItalic = false, bool isUnderline = false, bool isStrikethrough = false)
    {
        Bg2Color = bg2Color;
        Bg1Color = bg1Color;
        TextColor = textColor;
        IsBold = isBold;
        IsItalic = isItalic;
        IsUnderline = isUnderline;
        IsStrikethrough = isStrikethrough;
    }

    public Rgba Bg2Color { get; init; } = Rgba.Clear;

    public Rgba Bg1Color { get; init; } = Rgba.Clear;

    public Rgba TextColor { get; init; } = Rgba.Clear;

    public bool IsBold { get; init; }

    public bool IsItalic { get; init; }

    public bool IsUnderline { get; init; }

    public bool IsStrikethrough { get; init; }

    /// <summary>The four style flags as the label's style.</summary>
    public TextStyle Style =>
        (IsBold ? TextStyle.Bold : 0) | (IsItalic ? TextStyle.Italic : 0)
        | (IsUnderline ? TextStyle.Underline : 0) | (IsStrikethrough ? TextStyle.Strikethrough : 0);

    public override string ToString() =>
        "color=" + Bg2Color + ", textColor=" + TextColor + ", isBold=" + IsBold + ", isItalic=" + IsItalic
        + ", isUnderline=" + IsUnderline + ", isStrikethrough=" + IsStrikethrough;
}
