using Microsoft.Win32;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// Makes Windows open kolvane: links and .kolvane.json game files with this game, for the current user only
/// (HKEY_CURRENT_USER\Software\Classes, no administrator), pointing at the executable that runs now. Windows
/// picks a file's program by its last ending alone, so a game file is offered under .json's "Open with" rather
/// than taking every .json file over.
/// </summary>
public static class WindowsRegistration
{
    public const string Scheme = "kolvane";
    public const string OpenWith = @".json\OpenWithProgids";
    public const string ProgId = "Kolvane.Game";

    /// <summary>The keys below Software\Classes and their values ("" is a key's default value).</summary>
    public static IReadOnlyList<(string Key, string Name, string Value)> Entries(string exe)
    {
        var open = "\"" + exe + "\" -- \"%1\"";
        return
        [
            (Scheme, "", "URL:Kolvane game link"),
            (Scheme, "URL Protocol", ""),
            (Scheme + @"\DefaultIcon", "", "\"" + exe + "\",0"),
            (Scheme + @"\shell\open\command", "", open),
            (ProgId, "", "Kolvane game"),
            (ProgId + @"\DefaultIcon", "", "\"" + exe + "\",0"),
            (ProgId + @"\shell\open\command", "", open),
            (OpenWith, ProgId, ""),
        ];
    }

    /// <summary>Writes (or removes) the entries; said in one line and exit code 1 where Windows is not.</summary>
    public static int Apply(bool register, TextWriter error)
    {
        if (!OperatingSystem.IsWindows())
        {
            error.WriteLine("kolvane: --register and --unregister are for Windows; on Linux the package or install.sh registers the game");
            return 1;
        }

        using var classes = Registry.CurrentUser.CreateSubKey(@"Software\Classes");
        if (register)
        {
            foreach (var (key, name, value) in Entries(Environment.ProcessPath ?? "Kolvane.exe"))
            {
                using var k = classes.CreateSubKey(key);
                k.SetValue(name, value);
            }
        }
        else
        {
            foreach (var key in new[] { Scheme, ProgId })
            {
                classes.DeleteSubKeyTree(key, throwOnMissingSubKey: false);
            }

            using var openWith = classes.OpenSubKey(OpenWith, writable: true);
            openWith?.DeleteValue(ProgId, throwOnMissingValue: false);
        }

        return 0;
    }
}
