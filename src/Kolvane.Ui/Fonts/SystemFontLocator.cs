/*
 * Produces the file paths of the regular, bold, italic and bold italic faces, with null for each
 * one not found. Windows and macOS look for fixed file names in one folder. Any other system asks
 * fontconfig inside the process and, only if that gives no answer at all, runs the fc-match tool
 * once per pattern. Both fontconfig routes yield an array in the order of Patterns, which is then
 * filtered into the result. Nothing is cached, so each call searches again.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kolvane.Ui.Fonts;

/// <summary>
/// Finds the system's sans-serif face: fontconfig on Linux, the well-known font folders on Windows and macOS.
/// No font file ships with the game.
/// </summary>
public static partial class SystemFontLocator
{
    public static FontFaceFiles Locate()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return FromFolder(dir, "segoeui.ttf", "segoeuib.ttf", "segoeuii.ttf", "segoeuiz.ttf");
        }

        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            return FromFolder("/System/Library/Fonts/Supplemental", "Arial.ttf", "Arial Bold.ttf", "Arial Italic.ttf", "Arial Bold Italic.ttf");
        }

        // Null from TryMatch means the library could not be used; an array holding nulls is still
        // an answer and starts no process.
        return FontConfig.TryMatch(Patterns) is { } files ? FromMatches(files) : FromMatches(Array.ConvertAll(Patterns, FcMatch));
    }

    /// <summary>
    /// FromMatches reads the answers by position, so this order must stay regular, bold, italic,
    /// bold italic.
    /// </summary>
    internal static readonly string[] Patterns = ["sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic"];

    private static FontFaceFiles FromMatches(string?[] m)
    {
        var regular = Usable(m[0]);
        // Styled faces are compared with the regular file only: a bold italic answered with the
        // bold file is kept. When the regular file is unusable, any usable styled file is kept
        // too.
        return new FontFaceFiles(regular, Distinct(Usable(m[1]), regular), Distinct(Usable(m[2]), regular), Distinct(Usable(m[3]), regular));
    }

    /// <summary>
    /// A match in another format, such as a .pcf bitmap font, becomes null here, as does a path
    /// that no longer exists.
    /// </summary>
    private static string? Usable(string? path) => path is not null && File.Exists(path) && IsTrueTypeLike(path) ? path : null;

    private static FontFaceFiles FromFolder(string dir, string regular, string bold, string italic, string boldItalic)
    {
        // A missing folder needs no check of its own, since File.Exists is then false for each
        // name.
        string? Existing(string name) => File.Exists(Path.Combine(dir, name)) ? Path.Combine(dir, name) : null;
        return new FontFaceFiles(Existing(regular), Existing(bold), Existing(italic), Existing(boldItalic));
    }

    /// <summary>fontconfig answers the regular file when a style is missing; that counts as no such face.</summary>
    private static string? Distinct(string? styled, string? regular) => styled is not null && styled != regular ? styled : null;

    // The fc-match tool, where the library cannot be loaded.
    internal static string? FcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            // Prints the bare path instead of fc-match's usual descriptive line.
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when the tool is not installed, so such a system
            // ends with four nulls.
            return null;
        }
    }

    private static bool IsTrueTypeLike(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// fontconfig in the process, as fc-match asks it: four answers without starting four processes (and without
    /// loading what starting a process needs). Its own configuration is dropped afterwards, with the caches it mapped.
    /// </summary>
    internal static partial class FontConfig
    {
        private const string Library = "libfontconfig.so.1";
        /// <summary>
        /// Both zeros mirror fontconfig's C enums, FcMatchPattern and FcResultMatch.
        /// </summary>
        private const int MatchPattern = 0;
        private const int ResultMatch = 0;

        public static string?[]? TryMatch(string[] patterns)
        {
            try
            {
                var config = FcInitLoadConfigAndFonts();
                if (config == IntPtr.Zero)
                {
                    return null;
                }

                try
                {
                    // ConvertAll finishes all four matches before the finally block destroys the
                    // configuration they read; the results are managed strings and outlive it.
                    return Array.ConvertAll(patterns, p => Match(config, p));
                }
                finally
                {
                    FcConfigDestroy(config);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // The library loads at the first native call, so its absence shows up here and
                // sends Locate to fc-match.
                return null;
            }
        }

        private static string? Match(IntPtr config, string name)
        {
            var pattern = FcNameParse(name);
            if (pattern == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                // Both substitutions must precede the match: the first applies the configuration's
                // rules, such as which family stands for sans-serif, the second fills in what is
                // still unset.
                FcConfigSubstitute(config, pattern, MatchPattern);
                FcDefaultSubstitute(pattern);
                var font = FcFontMatch(config, pattern, out _);
                if (font == IntPtr.Zero)
                {
                    return null;
                }

                try
                {
                    // The text belongs to the matched pattern: copied before the pattern goes.
                    return FcPatternGetString(font, "file", 0, out var file) == ResultMatch ? Marshal.PtrToStringUTF8(file) : null;
                }
                finally
                {
                    FcPatternDestroy(font);
                }
            }
            finally
            {
                FcPatternDestroy(pattern);
            }
        }

        [LibraryImport(Library)]
        private static partial IntPtr FcInitLoadConfigAndFonts();

        [LibraryImport(Library)]
        private static partial void FcConfigDestroy(IntPtr config);

        [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr FcNameParse(string name);

        [LibraryImport(Library)]
        private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

        [LibraryImport(Library)]
        private static partial void FcDefaultSubstitute(IntPtr pattern);

        [LibraryImport(Library)]
        private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

        /// <summary>
        /// The value stays a raw pointer because the pattern owns the text; marshalled as a string,
        /// it would be freed by the generated code as well.
        /// </summary>
        [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int FcPatternGetString(IntPtr pattern, string name, int index, out IntPtr value);

        [LibraryImport(Library)]
        private static partial void FcPatternDestroy(IntPtr pattern);
    }
}
