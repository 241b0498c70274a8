using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// The preferences file on disk as read: at the start and again before each write. A file that does not read (a
/// folder, a device, too large, not JSON) is moved aside, never overwritten; one that may not be replaced
/// (unreadable, read-only, or not movable aside) is kept as it is and says why.
/// </summary>
internal sealed class PreferencesFile(string path, long maxFileBytes)
{
    public string FilePath => path;

    public long MaxFileBytes => maxFileBytes;

    public string Name => Path.GetFileName(path);

    /// <summary>Why the file on disk must stay as it is (writing would replace the user's only copy, or is not allowed); null when it may be replaced.</summary>
    public string? KeepFileBecause { get; private set; }

    /// <summary>The values of the file at the start; null when there is none to read or it was set aside.</summary>
    public Dictionary<string, object>? ReadAtStart()
    {
        // Looked at before it is opened: a named pipe would block the start, a device would read forever.
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Folder:
                SetAside("is a folder, not a file");
                return null;
            case FileKind.Special:
                SetAside("is not a regular file (a named pipe, a device or a socket)");
                return null;
        }

        byte[]? bytes;
        try
        {
            bytes = ReadBounded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Preferences: could not read {Name}: {ex.Message}; starting with defaults and leaving the file as it is");
            KeepFileBecause = "could not be read at start";
            return null;
        }

        if (bytes is null)
        {
            SetAside($"is larger than {maxFileBytes} bytes");
            return null;
        }

        if ((File.GetAttributes(LinkTarget(path) ?? path) & FileAttributes.ReadOnly) != 0)
        {
            GameLog.Warning($"Preferences: {Name} is read-only; reading it, but this session's changes will not be written");
            KeepFileBecause = "is read-only";
        }

        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string that is not valid UTF-16 (a lone surrogate escape).
            SetAside($"is not valid JSON ({ex.Message})");
            return null;
        }
    }


    /// <summary>
    /// The file as it is now, read again before a write: false when it must not be replaced (it cannot be read
    /// now, or it was set aside and could not be moved); <paramref name="onDisk"/> is null when it is gone or was
    /// set aside, damaged since the start, as at the start.
    /// </summary>
    public bool TryReadAgain(out Dictionary<string, object>? onDisk)
    {
        onDisk = null;
        switch (FileKinds.Of(path))
        {
            case FileKind.Regular:
                byte[]? bytes;
                try
                {
                    bytes = ReadBounded();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    GameLog.Error($"Preferences: not writing {Name}: it cannot be read again before the write ({ex.Message}); kept for the next flush");
                    return false;
                }

                if (bytes is null)
                {
                    SetAside($"is larger than {maxFileBytes} bytes");
                    break;
                }

                try
                {
                    onDisk = Parse(bytes);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException)
                {
                    SetAside($"is not valid JSON ({ex.Message})");
                }

                break;
            case FileKind.Folder:
                SetAside("is a folder, not a file");
                break;
            case FileKind.Special:
                SetAside("is not a regular file (a named pipe, a device or a socket)");
                break;
        }

        return KeepFileBecause is null;
    }

    /// <summary>Temporary files of flushes killed before their rename; a live process's own is left to it.</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var folders = new HashSet<string>(StringComparer.Ordinal) { dir };
            var target = LinkTarget(path);
            if (target is not null)
            {
                folders.Add(Path.GetDirectoryName(target)!);
            }

            foreach (var folder in folders.Where(Directory.Exists))
            {
                var stem = Path.GetFileName(target is not null && Path.GetDirectoryName(target) == folder ? target : path) + ".tmp-";
                foreach (var temp in Directory.EnumerateFiles(folder, stem + "*"))
                {
                    var owner = Path.GetFileName(temp)[stem.Length..];
                    if (int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && IsRunning(pid))
                    {
                        continue;
                    }

                    File.Delete(temp);
                    GameLog.Info($"Preferences: removed {Path.GetFileName(temp)}, left by a flush that did not finish");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"Preferences: could not remove a temporary file left by an earlier flush: {ex.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The final target when <paramref name="file"/> is a symbolic link, else null.</summary>
    public static string? LinkTarget(string file)
    {
        try
        {
            return new FileInfo(file).LinkTarget is null ? null : File.ResolveLinkTarget(file, returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(Utf8WithoutMark(bytes));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the file is not a JSON object");
        }

        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                    read[p.Name] = i;
                    break;
                case JsonValueKind.String:
                    read[p.Name] = p.Value.GetString()!;
                    break;
                default:
                    GameLog.Warning($"Preferences: ignoring key {p.Name} of kind {p.Value.ValueKind}");
                    break;
            }
        }

        return read;
    }

    /// <summary>The whole file, or null when it is larger than the bound; what is past the bound is never read.</summary>
    private byte[]? ReadBounded()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxFileBytes)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // Editors on some systems start a UTF-8 file with a byte-order mark; JSON readers do not take one.
    private static ReadOnlyMemory<byte> Utf8WithoutMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    // The path itself is renamed, never what a link points at, so a link to a device moves the link only.
    private void SetAside(string reason)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            GameLog.Warning($"Preferences: {Name} {reason}; moved it aside to {Path.GetFileName(aside)} and started with defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            GameLog.Error($"Preferences: {Name} {reason} and could not be moved aside ({moveError.Message}); starting with defaults and leaving it as it is");
            KeepFileBecause = "could not be read at start";
        }
    }
}
