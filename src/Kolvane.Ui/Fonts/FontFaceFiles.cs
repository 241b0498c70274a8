namespace Kolvane.Ui.Fonts;

/// <summary>Font files found for the default face; a missing bold or italic face is null.</summary>
public sealed record FontFaceFiles(string? Regular, string? Bold, string? Italic, string? BoldItalic);
