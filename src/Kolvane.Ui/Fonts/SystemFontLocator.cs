using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kolvane.Ui.Fonts;

/// <summary>
/// Finds the system's sans-serif face: fontconfig on Linux, the well-known font folders on Windows and macOS.
/// No font file ships with the game.
/// </summary>
public static class SystemFontLocator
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

        var regular = FcMatch("sans-serif");
        return new FontFaceFiles(
            regular,
            Distinct(FcMatch("sans-serif:bold"), regular),
            Distinct(FcMatch("sans-serif:italic"), regular),
            Distinct(FcMatch("sans-serif:bold:italic"), regular));
    }

    private static FontFaceFiles FromFolder(string dir, string regular, string bold, string italic, string boldItalic)
    {
        string? Existing(string name) => File.Exists(Path.Combine(dir, name)) ? Path.Combine(dir, name) : null;
        return new FontFaceFiles(Existing(regular), Existing(bold), Existing(italic), Existing(boldItalic));
    }

    /// <summary>fontconfig answers the regular file when a style is missing; that counts as no such face.</summary>
    private static string? Distinct(string? styled, string? regular) => styled is not null && styled != regular ? styled : null;

    private static string? FcMatch(string pattern)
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
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            return path.Length > 0 && File.Exists(path) && IsTrueTypeLike(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsTrueTypeLike(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);
}
