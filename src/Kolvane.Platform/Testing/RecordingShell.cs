namespace Kolvane.Platform.Testing;

/// <summary>Records what the game asked of the desktop instead of doing it.</summary>
public sealed class RecordingShell : IShell
{
    public List<string> OpenedUrls { get; } = new();
    public List<string> RevealedFiles { get; } = new();
    public int QuitRequests { get; private set; }

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }

    public bool RevealFile(string path)
    {
        RevealedFiles.Add(path);
        return true;
    }

    public void Quit() => QuitRequests++;
}
