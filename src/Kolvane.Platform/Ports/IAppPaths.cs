namespace Kolvane.Platform;

public interface IAppPaths
{
    /// <summary>Folder for data that must persist (saved files, the share folder, logs).</summary>
    string DataDirectory { get; }

    /// <summary>Folder for data the game may lose at any time.</summary>
    string CacheDirectory { get; }
}
