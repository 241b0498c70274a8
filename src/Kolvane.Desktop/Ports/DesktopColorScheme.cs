using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// The desktop's light or dark preference. On Linux the freedesktop setting org.freedesktop.appearance
/// color-scheme through the desktop portal (read with gdbus, then watched with gdbus monitor), or GNOME's
/// color-scheme key through gsettings where no portal answers; on Windows AppsUseLightTheme; on macOS
/// AppleInterfaceStyle. The watcher is a child process whose lines arrive on a worker thread; nothing is asked
/// per frame.
/// </summary>
public sealed partial class DesktopColorScheme : IColorSchemePort, IDisposable
{
    private const string PortalDest = "org.freedesktop.portal.Desktop";
    private const string PortalPath = "/org/freedesktop/portal/desktop";
    private readonly object gate = new();
    private Process? watcher;
    private volatile int state; // 0 unknown, 1 dark, 2 light
    private bool disposed;

    public bool? PrefersDark => state switch { 1 => true, 2 => false, _ => null };

    public event Action? Changed;

    /// <summary>Reads the preference now and starts watching it (Linux).</summary>
    public static DesktopColorScheme Start()
    {
        var scheme = new DesktopColorScheme();
        try
        {
            scheme.ReadAndWatch();
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            GameLog.Info($"ColorScheme: the desktop's preference is not known ({ex.Message})");
        }

        return scheme;
    }

    /// <summary>The answer of the portal's Settings.Read or ReadOne: 1 prefers dark, 2 prefers light, 0 no preference.</summary>
    public static bool? ParsePortalValue(string output)
    {
        var m = PortalNumber().Match(output);
        return m.Success ? FromPortalNumber(m.Groups[1].Value) : null;
    }

    /// <summary>A gsettings value: 'prefer-dark', 'prefer-light' or 'default'.</summary>
    public static bool? ParseGsettingsValue(string output)
    {
        var v = output.Trim().Trim('\'', '"');
        var colon = v.LastIndexOf(": ", StringComparison.Ordinal);
        if (colon >= 0)
        {
            v = v[(colon + 2)..].Trim().Trim('\'', '"');
        }

        return v switch
        {
            "prefer-dark" => true,
            "prefer-light" or "default" => false,
            _ => null,
        };
    }

    /// <summary>
    /// One line of gdbus monitor: the preference it announces, or no answer when the line is about another setting.
    /// </summary>
    public static bool? ParsePortalSignal(string line, out bool relevant)
    {
        relevant = line.Contains("SettingChanged", StringComparison.Ordinal)
            && line.Contains("'org.freedesktop.appearance'", StringComparison.Ordinal)
            && line.Contains("'color-scheme'", StringComparison.Ordinal);
        return relevant ? ParsePortalValue(line[line.IndexOf("'color-scheme'", StringComparison.Ordinal)..]) : null;
    }

    /// <summary>Windows: AppsUseLightTheme 0 means dark apps.</summary>
    public static bool? FromAppsUseLightTheme(object? value) => value is int i ? i == 0 : null;

    /// <summary>macOS: "Dark" when the system is dark; the key is absent in light mode.</summary>
    public static bool FromAppleInterfaceStyle(string? output) =>
        output is not null && output.Trim().Equals("Dark", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Stop(watcher);
            watcher = null;
        }
    }

    private void Note(bool? dark)
    {
        var next = dark switch { true => 1, false => 2, _ => 0 };
        if (Interlocked.Exchange(ref state, next) != next)
        {
            Changed?.Invoke();
        }
    }

    private void ReadAndWatch()
    {
        if (OperatingSystem.IsWindows())
        {
            state = Encode(FromAppsUseLightTheme(Microsoft.Win32.Registry.GetValue(
                @"HKEY_CURRENT_USER\Software\Microsoft\Windows\CurrentVersion\Themes\Personalize", "AppsUseLightTheme", null)));
            return;
        }

        if (OperatingSystem.IsMacOS())
        {
            state = Encode(FromAppleInterfaceStyle(Run("defaults", "read", "-g", "AppleInterfaceStyle")));
            return;
        }

        var portal = Run("gdbus", "call", "--session", "--timeout", "2", "--dest", PortalDest, "--object-path", PortalPath,
            "--method", "org.freedesktop.portal.Settings.Read", "org.freedesktop.appearance", "color-scheme");
        if (portal is not null && ParsePortalValue(portal) is { } fromPortal)
        {
            state = Encode(fromPortal);
            Watch("gdbus", line => ParsePortalSignal(line, out var relevant) is var v && relevant ? v : null,
                "monitor", "--session", "--dest", PortalDest, "--object-path", PortalPath);
            return;
        }

        var gnome = Run("gsettings", "get", "org.gnome.desktop.interface", "color-scheme");
        if (gnome is not null && ParseGsettingsValue(gnome) is { } fromGnome)
        {
            state = Encode(fromGnome);
            Watch("gsettings", ParseGsettingsValue, "monitor", "org.gnome.desktop.interface", "color-scheme");
            return;
        }

        GameLog.Info("ColorScheme: neither the desktop portal nor gsettings gave a colour scheme; \"dynamic\" is light");
    }

    private static int Encode(bool? dark) => dark switch { true => 1, false => 2, _ => 0 };

    // A short command's output, or null when it failed or could not start.
    private static string? Run(string file, params string[] args)
    {
        var info = Info(file, args);
        try
        {
            using var p = Process.Start(info);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                Stop(p);
                return null;
            }

            return p.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    private void Watch(string file, Func<string, bool?> parse, params string[] args)
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            var p = new Process { StartInfo = Info(file, args), EnableRaisingEvents = true };
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && parse(line) is { } dark)
                {
                    Note(dark);
                }
            };
            p.Start();
            p.BeginOutputReadLine();
            watcher = p;
        }
    }

    private static ProcessStartInfo Info(string file, string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    private static void Stop(Process? p)
    {
        if (p is null)
        {
            return;
        }

        try
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        p.Dispose();
    }

    [GeneratedRegex(@"uint32\s+(\d+)")]
    private static partial Regex PortalNumber();

    private static bool? FromPortalNumber(string digits) =>
        int.Parse(digits, CultureInfo.InvariantCulture) switch { 1 => true, 2 => false, 0 => false, _ => null };
}
