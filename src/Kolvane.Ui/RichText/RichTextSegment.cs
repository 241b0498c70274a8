namespace Kolvane.Ui.RichText;

/// <summary>A placed piece of text: its box in the label, top-left origin.</summary>
public readonly record struct RichTextSegment(string Text, RichTextStyle Style, float FontSize, float X, float Y, float Width, float Height);
