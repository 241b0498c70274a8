namespace Kolvane.Platform;

/// <summary>The desktop around the game: browser, file manager and the end of the process.</summary>
public interface IShell
{
    /// <summary>Opens a URL in the user's browser; the URL is passed as one argument, never through a shell.</summary>
    bool OpenUrl(string url);

    /// <summary>Shows a file (or folder) in the system's file manager.</summary>
    bool RevealFile(string path);

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();
}
