namespace Kolvane.Server.Hosting;

public static class DataFolder
{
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
}
