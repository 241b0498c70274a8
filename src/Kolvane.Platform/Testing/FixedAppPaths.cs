namespace Kolvane.Platform.Testing;

/// <summary>Data and cache folders below one base folder; the folders are created on first use.</summary>
public sealed class FixedAppPaths(string baseDirectory) : IAppPaths
{
    public string DataDirectory => Ensure(Path.Combine(baseDirectory, "data"));

    public string CacheDirectory => Ensure(Path.Combine(baseDirectory, "cache"));

    private static string Ensure(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}
