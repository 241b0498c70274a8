using System.Diagnostics;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Browser, file manager and quit on a desktop. Programs are started with their arguments as a list, never
/// through a shell, and only web and mail addresses are handed to the browser.
/// </summary>
public sealed class DesktopShell(Action quit) : IShell
{
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            GameLog.Warning("Shell: refusing to open an address that is not a web or mail address");
            return false;
        }

        return OperatingSystem.IsWindows() ? Start("explorer.exe", uri.AbsoluteUri)
            : OperatingSystem.IsMacOS() ? Start("open", uri.AbsoluteUri)
            : Start("xdg-open", uri.AbsoluteUri);
    }

    public bool RevealFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            return Start("explorer.exe", "/select," + full);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Start("open", "-R", full);
        }

        // xdg-open cannot select a file; it opens the folder that holds it.
        var folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full) ?? full;
        return Start("xdg-open", folder);
    }

    public void Quit() => quit();

    private static bool Start(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            GameLog.Warning($"Shell: could not start {program}: {ex.Message}");
            return false;
        }
    }
}
