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
    // By style: regular, bold, italic, bold italic (the flags of UiFontStyle as an index).
    // The machine's font files are read once per process and shared by every game in it (the font library's
    // objects are not thread-safe: games on other threads measure under their own lock, see CellLabelFit).
    private static readonly FontSystem?[] faces = new FontSystem?[4];
    private static readonly bool[] resolved = new bool[4];
    private static Task<FaceFiles>? prefetch;
    private static FaceFiles? files;
    private static bool boldSynthesized;

    private const int AtlasPageSize = 512;

    public static FontSystem Default => Face(UiFontStyle.Regular);

    public static FontSystem BoldFace => Face(UiFontStyle.Bold);

    public static FontSystem ItalicFace => Face(UiFontStyle.Italic);

    /// <summary>True when no bold face was found and bold text must be drawn thicker by hand.</summary>
    public static bool IsBoldSynthesized
    {
        get
        {
            Face(UiFontStyle.Bold);
            return boldSynthesized;
        }
    }

    /// <summary>
    /// Starts finding the font files, and reading the regular and the bold one, on a worker thread, so that the
    /// host can open its window meanwhile; the first use of a font takes what was found. Italic faces are read
    /// when first asked for.
    /// </summary>
    public static void Prefetch()
    {
        if (files is null && prefetch is null)
        {
            prefetch = Task.Run(FindFaces);
        }
    }

    /// <summary>The face of a style, loaded on first use; a missing face falls back as the class summary says.</summary>
    public static FontSystem Face(UiFontStyle style)
    {
        var i = (int)style & 3;
        if (resolved[i])
        {
            return faces[i]!;
        }

        return Platform.Diagnostics.StartupPhases.Note("fonts", () => Resolve(i));
    }

    /// <summary>
    /// The style whose face <paramref name="system"/> is, Regular when it is none of them. A face that falls back to
    /// another answers as the one it fell back to, which gives the same face when asked for again.
    /// </summary>
    public static UiFontStyle StyleOf(FontSystem system)
    {
        // Only a face already made can be in use: asking for the others would read their files to no purpose.
        for (var i = 0; i < faces.Length; i++)
        {
            if (resolved[i] && ReferenceEquals(faces[i], system))
            {
                return (UiFontStyle)i;
            }
        }

        return UiFontStyle.Regular;
    }

    /// <summary>True once the face of <paramref name="style"/> has been made.</summary>
    internal static bool IsLoaded(UiFontStyle style) => resolved[(int)style & 3];

    /// <summary>
    /// Forgets the faces made so far until the result is disposed, when they come back: a test can then watch what
    /// is loaded without changing the faces the rest of the suite holds.
    /// </summary>
    internal static IDisposable IsolateForTests()
    {
        var (savedFaces, savedResolved, savedBold) = ((FontSystem?[])faces.Clone(), (bool[])resolved.Clone(), boldSynthesized);
        Array.Clear(faces);
        Array.Clear(resolved);
        return new Restore(() =>
        {
            savedFaces.CopyTo(faces, 0);
            savedResolved.CopyTo(resolved, 0);
            boldSynthesized = savedBold;
        });
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>A font of the given size in points (canvas units), at least 1.</summary>
    public static SpriteFontBase Get(float size, UiFontStyle style = UiFontStyle.Regular) => Face(style).GetFont(MathF.Max(1f, MathF.Round(size)));

    private static FontSystem Resolve(int i)
    {
        if (files is null)
        {
            files = (prefetch ?? Task.FromResult(FindFaces())).GetAwaiter().GetResult();
            prefetch = null;
            var f = files.Files;
            GameLog.Info($"UiFonts: regular {f.Regular ?? "(built-in)"}, bold {f.Bold ?? "(synthesized)"}, italic {f.Italic ?? "(regular)"}");
        }

        if (i != 0 && !resolved[0])
        {
            Resolve(0);
        }

        var face = Load(files, i);
        faces[i] = i switch
        {
            0 => face ?? MyraFallback(),
            1 => face ?? faces[0],
            2 => face ?? faces[0],
            _ => face ?? Face(UiFontStyle.Bold),
        };
        if (i == 1)
        {
            boldSynthesized = face is null;
        }

        resolved[i] = true;
        return faces[i]!;
    }

    private sealed class FaceFiles
    {
        public FaceFiles(FontFaceFiles files) => Files = files;

        public FontFaceFiles Files { get; }

        // What the worker read ahead, by style index; taken (and dropped) when the face is made.
        public byte[]?[] Bytes { get; } = new byte[]?[4];

        public string?[] Problems { get; } = new string?[4];

        public string? Path(int i) => i switch
        {
            0 => Files.Regular,
            1 => Files.Bold,
            2 => Files.Italic,
            _ => Files.BoldItalic,
        };
    }

    private static FaceFiles FindFaces()
    {
        var found = new FaceFiles(SystemFontLocator.Locate());
        for (var i = 0; i < 2; i++)
        {
            (found.Bytes[i], found.Problems[i]) = Read(found.Path(i));
        }

        return found;
    }

    private static (byte[]? Bytes, string? Problem) Read(string? path)
    {
        if (path is null)
        {
            return (null, null);
        }

        try
        {
            return (File.ReadAllBytes(path), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (null, $"UiFonts: cannot load {path}: {e.Message}");
        }
    }

    private static FontSystem? Load(FaceFiles found, int i)
    {
        var path = found.Path(i);
        var (bytes, problem) = found.Bytes[i] is { } ahead ? (ahead, found.Problems[i]) : found.Problems[i] is { } p ? (null, p) : Read(path);
        found.Bytes[i] = null;
        if (problem is not null)
        {
            GameLog.Warning(problem);
        }

        if (bytes is null)
        {
            return null;
        }

        try
        {
            // The glyph atlas grows by pages; a small page holds what the first screens draw, where the default
            // 1024 x 1024 page kept 4 MB per face (and as much again in a software renderer) mostly empty.
            var system = new FontSystem(new FontSystemSettings { TextureWidth = AtlasPageSize, TextureHeight = AtlasPageSize });
            system.AddFont(bytes);
            return system;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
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
