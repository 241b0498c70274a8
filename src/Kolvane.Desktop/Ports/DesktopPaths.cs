using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Where the game keeps its files: the OS's config, data and cache folders, or all three below one folder
/// given on the command line or in KOLVANE_DATA_DIR.
/// </summary>
public sealed class DesktopPaths : IAppPaths
{
    private DesktopPaths(string config, string data, string cache)
    {
        ConfigDirectory = config;
        DataDirectoryRoot = data;
        CacheDirectoryRoot = cache;
    }

    public string ConfigDirectory { get; }

    public string DataDirectory => Ensure(DataDirectoryRoot);

    public string CacheDirectory => Ensure(CacheDirectoryRoot);

    private string DataDirectoryRoot { get; }

    private string CacheDirectoryRoot { get; }

    public static DesktopPaths Resolve(string? overrideDir)
    {
        // The argument wins over the variable, which is consulted only when the argument is null.
        // A blank argument therefore skips the variable and leads to the system folders.
        overrideDir ??= Environment.GetEnvironmentVariable("KOLVANE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            // A relative override is fixed against the working directory now, so a later change of
            // that directory does not move the folders.
            var root = Path.GetFullPath(overrideDir);
            return new DesktopPaths(Path.Combine(root, "config"), Path.Combine(root, "data"), Path.Combine(root, "cache"));
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // The cache sits inside the data folder here, so removing the data folder removes the
            // cache too.
            return new DesktopPaths(Path.Combine(roaming, "Kolvane"), Path.Combine(local, "Kolvane"), Path.Combine(local, "Kolvane", "Cache"));
        }

        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", "Kolvane");
            // Config and data share one folder on macOS, so file names must not clash between the
            // two.
            return new DesktopPaths(support, support, Path.Combine(home, "Library", "Caches", "Kolvane"));
        }

        static string Xdg(string variable, string fallback)
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // A relative value is ignored: XDG_DATA_HOME=data still gives .local/share/kolvane
            // below the home folder.
            return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
        }

        return new DesktopPaths(
            Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), "kolvane"),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), "kolvane"),
            Path.Combine(Xdg("XDG_CACHE_HOME", Path.Combine(home, ".cache")), "kolvane"));
    }

    /// <summary>Creates the config folder, private to the user like the others.</summary>
    public string EnsureConfigDirectory() => Ensure(ConfigDirectory);

    /// <summary>
    /// Narrows the config and data folders where they are open to other users (made by an older build, or by
    /// hand); the log lines to write, one per folder narrowed.
    /// </summary>
    public IReadOnlyList<string> NarrowWideFolders() =>
        new[] { ConfigDirectory, DataDirectoryRoot }.Distinct(StringComparer.Ordinal)
            .Select(PrivateFolder.Narrow).OfType<string>().ToList();

    private static string Ensure(string dir)
    {
        PrivateFolder.Create(dir);
        return dir;
    }
}
