/*
 * Writes the bytes to a temporary sibling, then renames that over the target; on failure the
 * sibling is deleted and the exception rethrown.
 */
namespace Kolvane.Desktop.Ports;

/// <summary>Writes a whole file so that a crash leaves the old or the new content, never a mix.</summary>
internal static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> content, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFolder.Create(dir);
        // Same folder as the target, so the move is a rename, not a copy: "a.json" in process 42
        // gives "a.json.tmp-42".
        var tmp = path + ".tmp-" + Environment.ProcessId;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(content);
                // Must come before the move, or a power cut could leave the new name on unwritten
                // content.
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(tmp);
            }
            catch (IOException)
            {
            }

            throw;
        }
    }
}
