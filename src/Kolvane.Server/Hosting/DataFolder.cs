namespace Kolvane.Server.Hosting;

public static class DataFolder
{
    /// <summary>Read and write for the server's user, nothing for anyone else.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode othersMayLook = UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>The platform's folder for per-user application data, used when no data folder is configured.</summary>
    public static string Default() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "kolvane-server");

    /// <summary>Creates the folder readable by the server's user only; an existing folder keeps its rights.</summary>
    public static void EnsurePrivate(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The folder's mode when other users may list it or open files in it; null when it is private.</summary>
    public static UnixFileMode? OpenToOthers(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var mode = File.GetUnixFileMode(path);
        return (mode & othersMayLook) != 0 ? mode : null;
    }

    /// <summary>Makes an existing file owner-only; a missing one is left missing.</summary>
    public static void MakePrivate(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    /// <summary>Creates (or replaces) a file for writing, owner-only from its first byte whatever the folder allows.</summary>
    public static FileStream CreatePrivate(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        return new FileStream(path, options);
    }

    /// <summary>
    /// Makes the SQLite database owner-only before SQLite opens it: SQLite gives its -wal, -shm and journal files
    /// the database file's mode, so all of them follow. Files left by an older run are made private too.
    /// </summary>
    public static void PrepareDatabase(string databasePath)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(databasePath))
        {
            // An empty file is an empty database to SQLite.
            using (CreatePrivate(databasePath))
            {
            }
        }

        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            MakePrivate(databasePath + suffix);
        }
    }
}
