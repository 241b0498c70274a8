using FontStashSharp;
using Kolvane.Platform;
using Myra.Graphics2D.UI.Styles;

namespace Kolvane.Ui.Fonts;

/// <summary>
/// The game's fonts, shared by the dialogs and the board: the system sans-serif with its bold and italic faces,
/// Myra's own font when the system has none. A missing bold or italic face falls back to the regular one (bold is
/// then thickened when drawn, see <see cref="IsBoldSynthesized"/>).
/// </summary>
public static class UiFonts
{
    private static FontSystem? regular;
    private static FontSystem? bold;
    private static FontSystem? italic;
    private static FontSystem? boldItalic;

    /// <summary>A font file to use instead of the system's (a setting or command-line option); set before first use.</summary>
    public static string? OverrideFontFile { get; set; }

    public static FontSystem Default => regular ?? Load();

    public static FontSystem BoldFace => Face(UiFontStyle.Bold);

    public static FontSystem ItalicFace => Face(UiFontStyle.Italic);

    /// <summary>True when no bold face was found and bold text must be drawn thicker by hand.</summary>
    public static bool IsBoldSynthesized { get; private set; }

    public static FontSystem Face(UiFontStyle style)
    {
        Load();
        return style switch
        {
            UiFontStyle.Bold | UiFontStyle.Italic => boldItalic!,
            UiFontStyle.Bold => bold!,
            UiFontStyle.Italic => italic!,
            _ => regular!,
        };
    }

    /// <summary>A font of the given size in points (canvas units), at least 1.</summary>
    public static SpriteFontBase Get(float size, UiFontStyle style = UiFontStyle.Regular) => Face(style).GetFont(MathF.Max(1f, MathF.Round(size)));

    private static FontSystem Load()
    {
        if (regular is not null)
        {
            return regular;
        }

        var files = OverrideFontFile is { } path && File.Exists(path)
            ? new FontFaceFiles(path, null, null, null)
            : SystemFontLocator.Locate();
        regular = FromFile(files.Regular) ?? MyraFallback();
        bold = FromFile(files.Bold);
        IsBoldSynthesized = bold is null;
        bold ??= regular;
        italic = FromFile(files.Italic) ?? regular;
        boldItalic = FromFile(files.BoldItalic) ?? bold;
        GameLog.Info($"UiFonts: regular {files.Regular ?? "(built-in)"}, bold {files.Bold ?? "(synthesized)"}, italic {files.Italic ?? "(regular)"}");
        return regular;
    }

    private static FontSystem? FromFile(string? path)
    {
        if (path is null)
        {
            return null;
        }

        try
        {
            var system = new FontSystem();
            system.AddFont(File.ReadAllBytes(path));
            return system;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            GameLog.Warning($"UiFonts: cannot load {path}: {e.Message}");
            return null;
        }
    }

    private static FontSystem MyraFallback()
    {
        if (Stylesheet.Current.LabelStyle?.Font is DynamicSpriteFont dynamic)
        {
            return dynamic.FontSystem;
        }

        throw new InvalidOperationException("UiFonts: no system font and no built-in font.");
    }
}
