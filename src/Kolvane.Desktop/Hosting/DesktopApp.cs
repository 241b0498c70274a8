using Kolvane.Core.Auth;
using Kolvane.Desktop.Logging;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;
using Kolvane.Platform.Diagnostics;

namespace Kolvane.Desktop.Hosting;

/// <summary>Makes the ports on the real OS, makes the game, runs it.</summary>
public static class DesktopApp
{
    /// <param name="instance">This start's claim on the data folder, with what later starts hand over.</param>
    /// <param name="context">The game's context, when the caller made it already (see <see cref="NewContext"/>).</param>
    public static int Run(HostOptions options, Instance.GameInstance? instance = null, Core.GameContext? context = null)
    {
        var paths = DesktopPaths.Resolve(options.DataDir);
        if (UnusableDataFolder(paths) is { } why)
        {
            // A folder given by hand that is a file, or not writable: said in one line instead of a crash.
            Console.Error.WriteLine($"Kolvane: the game's folders cannot be made: {why}");
            return 1;
        }

        StartJitProfile(paths);
        // Found, read and drawn while the window opens.
        Ui.Fonts.UiFonts.Prefetch();
        Ui.Hosting.MyraSkin.Prefetch();
        Game.Startup.BrandCurtainOverlay.PrefetchLogo();
        // The logs and the ports (settings read, keyring asked) are made on a worker while SDL opens the window on
        // this thread; the host waits for them before it first reads a setting.
        RollingFileLogSink? fileLog = null;
        context ??= NewContext();
        var platform = context.Ports;
        var clock = (ManualClock)context.Clock;
        var ports = new PortsBeside(Task.Run(() =>
        {
            var begun = System.Diagnostics.Stopwatch.GetTimestamp();
            context.Log.AddSink(new ConsoleLogSink());
            fileLog = new RollingFileLogSink(Path.Combine(paths.DataDirectory, "logs"));
            context.Log.AddSink(fileLog);
            context.Log.Info("Kolvane " + Kolvane.CommandLine.CommandLineConventions.ProductVersion);
            foreach (var note in instance?.Notes ?? [])
            {
                context.Log.Info(note);
            }

            InstallPorts(paths, platform);
            Core.Exchange.ReleaseSettings.Load(platform.Resources);
            context.Account.Config.LoadFromResources(platform.Resources);
            return System.Diagnostics.Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
        }));
        try
        {
            using var game = new KolvaneGame(options, g => new KolvaneContent(g, options, context, instance?.HandOvers), portsReady: ports.Join,
                ports: platform, clock: clock);
            platform.Shell = new DesktopShell(game.ExitNow);
            StartupPhases.End("host");
            game.Run();
            platform.Preferences.Flush();
            (platform.Credentials as IDisposable)?.Dispose();
            (platform.ColorScheme as IDisposable)?.Dispose();
            return 0;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The terminal gets one line; the log keeps the whole fault for whoever has to find it.
            context.Log.Error("Kolvane: stopped by an unexpected error: " + ex);
            throw;
        }
        finally
        {
            ports.Settle();
            fileLog?.Dispose();
        }
    }

    /// <summary>
    /// The game's context, ports to be filled, on a clock the host advances; made the current game of this thread and
    /// of everything it starts from now on, for the static names that must reach the game.
    /// </summary>
    public static Core.GameContext NewContext()
    {
        var context = new Core.GameContext(new PlatformPorts(), new ManualClock(DateTime.Now));
        PlatformContext.Current = context;
        return context;
    }

    /// <summary>The worker that makes the logs and the ports; joined once, before the first setting is read.</summary>
    private sealed class PortsBeside(Task<double> work)
    {
        private bool joined;

        /// <summary>Waits for the worker; a port that failed to install fails the start here, as it would have inline.</summary>
        public void Join()
        {
            if (joined)
            {
                return;
            }

            var ms = work.GetAwaiter().GetResult();
            joined = true;
            StartupPhases.NoteElapsed("logs and ports, beside the window", ms);
        }

        /// <summary>Lets the worker finish before what it made is closed (the start may have failed before the join).</summary>
        public void Settle()
        {
            try
            {
                work.Wait();
            }
            catch (AggregateException)
            {
                // Already thrown by the join, or the start failed first; either way that failure is the one reported.
            }
        }
    }

    internal static string? UnusableDataFolder(DesktopPaths paths)
    {
        try
        {
            _ = paths.DataDirectory;
            paths.EnsureConfigDirectory();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    // The runtime notes which methods the start compiles and, on the next start, compiles them ahead on other
    // cores while the main thread opens the window. A build compiled ahead of time has little left to compile.
    private static void StartJitProfile(DesktopPaths paths)
    {
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(paths.CacheDirectory);
            System.Runtime.ProfileOptimization.StartProfile("start-jit-profile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"Host: no start-up profile ({ex.Message})");
        }
    }

    /// <summary>Writes the window's icon as a PNG file, for the desktop entry.</summary>
    public static int WriteIcon(string path)
    {
        const int size = 256;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        using var file = File.Create(path);
        Rendering.PngFile.Write(file, Rendering.WindowIcon.Render(size), size, size);
        return 0;
    }

    /// <summary>Every port but the screen and the quit, which need the window.</summary>
    public static void InstallPorts(DesktopPaths paths, PlatformPorts ports)
    {
        ports.Paths = paths;
        ports.Preferences = new JsonFilePreferences(Path.Combine(paths.ConfigDirectory, "preferences.json"));
        var file = new FileCredentialStore(
            Path.Combine(paths.DataDirectory, "credentials.bin"),
            Path.Combine(paths.ConfigDirectory, "credentials.key"));
        // On Linux the desktop keyring keeps the secrets when one answers; the encrypted file is the fallback.
        ports.Credentials = OperatingSystem.IsLinux()
            ? new KeyringCredentialStore(paths.DataDirectory, file,
                [AuthSession.RefreshTokenKey, StayLoggedInStorage.PasswordKey, AccountFlows.RevokePendingKey])
            : file;
        ports.Clipboard = new SdlClipboard();
        ports.Resources = FileResources.NextToBinaries();
        ports.Network = new DesktopNetworkStatus();
        ports.Http = new DesktopHttpPort();
        ports.Background = new ThreadPoolWork();
        ports.ColorScheme = DesktopColorScheme.Start();
    }
}
