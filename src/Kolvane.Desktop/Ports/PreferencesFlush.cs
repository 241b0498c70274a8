using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// One flush of the preferences: under a lock shared with other writers, the file is read again, this session's
/// changes are put on top (merged key by key where another writer changed a merged key too), and the result is
/// written to a temporary file, synced and renamed over the old one, so a crash leaves the old or the new file.
/// </summary>
internal sealed class PreferencesFlush(
    PreferencesFile file,
    PreferencesValues values,
    TimeSpan lockWait,
    Func<string, Func<string?, string, string, string?>?> mergeFor)
{
    private const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private bool refusalLogged;

    private string Name => file.Name;

    /// <summary>Never throws: a flush runs from the frame loop, and a failed one leaves the file as it was.</summary>
    public bool TryFlush()
    {
        if (file.KeepFileBecause is { } keep)
        {
            if (values.HasChanges && !refusalLogged)
            {
                refusalLogged = true;
                GameLog.Error($"Preferences: not writing {Name}, which {keep}; this session's changes are not kept");
            }

            return false;
        }

        if (!values.HasChanges)
        {
            return true;
        }

        try
        {
            var lockPath = LockPath();
            PrivateFolder.Create(Path.GetDirectoryName(lockPath)!);
            using var writeLock = WriteLock.TryTake(lockPath, lockWait);
            if (writeLock is null)
            {
                GameLog.Error($"Preferences: not writing {Name}: another writer has held its lock for {lockWait.TotalSeconds:0.#} s; kept for the next flush");
                return false;
            }

            if (MergeWithFile() is not { } merged)
            {
                return false;
            }

            // Each character takes at least a byte: a count over the bound needs no serialising to refuse.
            var least = merged.Sum(kv => (long)kv.Key.Length + (kv.Value is string s ? s.Length : 1));
            var content = least > file.MaxFileBytes ? null : Serialize(merged);
            if (content is null || content.Length > file.MaxFileBytes)
            {
                GameLog.Error($"Preferences: not writing {Name}: the values take more than {file.MaxFileBytes} bytes, which would make it unreadable at the next start; it stays as stored before");
                return false;
            }

            Write(content);
            // What other writers changed is this session's view now too.
            values.Flushed(merged);
            return true;
        }
        catch (Exception ex)
        {
            GameLog.Error($"Preferences: could not write {Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The file as it is now with this session's changes on top; null when it must not be replaced. A file that
    /// is gone gets all of this session's values back; one damaged since the start is set aside as at the start.
    /// </summary>
    private Dictionary<string, object>? MergeWithFile()
    {
        if (!file.TryReadAgain(out var onDisk))
        {
            return null;
        }

        if (onDisk is null)
        {
            return values.Snapshot();
        }

        foreach (var (key, value) in values.Changed)
        {
            if (value is null)
            {
                onDisk.Remove(key);
            }
            else if (value is string mine && mergeFor(key) is { } merge && onDisk.TryGetValue(key, out var onFile)
                && onFile is string theirs && !string.Equals(theirs, values.BaseOf(key), StringComparison.Ordinal))
            {
                // Another writer changed it since this session last read or wrote it: entry by entry.
                onDisk[key] = merge(values.BaseOf(key), mine, theirs) ?? mine;
            }
            else
            {
                onDisk[key] = value;
            }
        }

        return onDisk;
    }

    // Beside the path the game knows, in its own folder: a link's target may lie in a folder of the user's
    // (synced dotfiles) where a file of ours would be in the way.
    private string LockPath() => Path.GetFullPath(file.FilePath) + JsonFilePreferences.LockSuffix;

    // Through a symbolic link to its target, replaced in the target's own folder (a rename cannot cross
    // file systems, and replacing the link would cut it); the replaced file keeps its mode, a new one is private.
    private void Write(byte[] content)
    {
        var target = PreferencesFile.LinkTarget(file.FilePath) ?? Path.GetFullPath(file.FilePath);
        var dir = Path.GetDirectoryName(target)!;
        PrivateFolder.Create(dir);
        var mode = ownerOnly;
        if (!OperatingSystem.IsWindows() && File.Exists(target))
        {
            mode = File.GetUnixFileMode(target);
        }

        var temp = target + ".tmp-" + Environment.ProcessId;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = ownerOnly;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(stream.SafeFileHandle, mode);
                }

                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }

    private static byte[] Serialize(Dictionary<string, object> all)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in all.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (value is int i)
                {
                    w.WriteNumber(key, i);
                }
                else
                {
                    w.WriteString(key, (string)value);
                }
            }

            w.WriteEndObject();
        }

        return ms.ToArray();
    }
}
