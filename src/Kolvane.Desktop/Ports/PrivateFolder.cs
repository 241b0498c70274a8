namespace Kolvane.Desktop.Ports;

/// <summary>The game's folders hold the player's games and the credentials key: only the player may look inside.</summary>
public static class PrivateFolder
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode othersBits =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Creates the folder (and missing parents) as 0700; one that exists is left as it is.</summary>
    public static void Create(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            Directory.CreateDirectory(dir, OwnerOnly);
        }
    }

    /// <summary>
    /// Takes the group's and others' rights off an existing folder; the log line to write when it did, else null.
    /// A folder this user cannot change (another's) is said in the line and left as it is.
    /// </summary>
    public static string? Narrow(string dir)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir))
        {
            return null;
        }

        try
        {
            var mode = File.GetUnixFileMode(dir);
            if ((mode & othersBits) == 0)
            {
                return null;
            }

            var narrowed = mode & ~othersBits;
            File.SetUnixFileMode(dir, narrowed);
            return $"Paths: {dir} was open to other users ({Octal(mode)}); narrowed it to {Octal(narrowed)}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"Paths: {dir} is open to other users and could not be narrowed ({ex.Message})";
        }
    }

    private static string Octal(UnixFileMode mode) => "0" + Convert.ToString((int)mode & 0x1FF, 8).PadLeft(3, '0');
}
