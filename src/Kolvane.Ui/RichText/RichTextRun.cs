namespace Kolvane.Ui.RichText;

/// <summary>A piece of text in one style; line feeds stay inside the text.</summary>
public readonly record struct RichTextRun(string Text, RichTextStyle Style);
