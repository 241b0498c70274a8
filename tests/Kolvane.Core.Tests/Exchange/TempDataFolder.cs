/*
 * Makes a uniquely named folder under the system's temp path when constructed and removes it with
 * its contents on Dispose, so tests do not meet each other's files.
 */
namespace Kolvane.Core.Tests.Exchange;

/// <summary>A data folder of its own for one test, deleted afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kolvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string ShareFolder => System.IO.Path.Combine(Path, "SharedGames");

    public string WriteShared(string fileName, string text)
    {
        Directory.CreateDirectory(ShareFolder);
        var file = System.IO.Path.Combine(ShareFolder, fileName);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        // An IOException, as from a file still held open, is swallowed so that cleanup does not
        // fail a test that passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
