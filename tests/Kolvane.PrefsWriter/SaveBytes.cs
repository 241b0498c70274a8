using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Desktop.Ports;

namespace Kolvane.PrefsWriter;

/// <summary>
/// What one save of the games tree costs today: the bytes the process writes (the kernel's count of this process's
/// writes) and the time, for a save that changes one game of a large tree, next to the same save of a tree of one
/// game and to the size of the changed game's own text (what a store of one small file per game would write).
/// </summary>
internal static class SaveBytes
{
    public static int Run(string folder, string gamesFile, int saves)
    {
        var texts = File.ReadAllLines(gamesFile).Select(l => "{\"game\":" + l + "}").ToArray();
        Console.WriteLine(Measure(Path.Combine(folder, "large"), texts, texts.Length, saves));
        Console.WriteLine(Measure(Path.Combine(folder, "single"), texts, 1, saves));
        var changed = texts.Average(t => System.Text.Encoding.UTF8.GetByteCount(t));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"one game's own text: {changed:0} bytes on average"));
        return 0;
    }

    private static string Measure(string folder, string[] texts, int games, int saves)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "preferences.json");
        var prefs = new JsonFilePreferences(file);
        var conf = new UserConf(prefs);
        for (var i = 0; i < games; i++)
        {
            conf.MyUserGames.Save(PathOf(i), texts[i]);
        }

        conf.SaveUserGames();
        var bytes = new List<long>();
        var times = new List<double>();
        for (var s = 0; s < saves; s++)
        {
            // One game changes, as when the player saves over it.
            var slot = s * 7919 % games;
            conf.MyUserGames.Save(PathOf(slot), texts[(slot + s + 1) % texts.Length]);
            var written = Written();
            var begun = Stopwatch.GetTimestamp();
            conf.SaveUserGames();
            times.Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
            bytes.Add(Written() - written);
        }

        // The same saves when another writer changed the tree in between: each is merged entry by entry.
        var merging = new List<double>();
        for (var s = 0; s < saves; s++)
        {
            var other = new UserConf(new JsonFilePreferences(file));
            other.LoadUserGames();
            other.MyUserGames.Save(string.Create(CultureInfo.InvariantCulture, $"Other/game {s}"), texts[s % texts.Length]);
            other.SaveUserGames();
            var slot = (s * 7919 + 1) % games;
            conf.MyUserGames.Save(PathOf(slot), texts[(slot + s + 2) % texts.Length]);
            var begun = Stopwatch.GetTimestamp();
            conf.SaveUserGames();
            merging.Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
        }

        bytes.Sort();
        times.Sort();
        merging.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"games tree of {games}: file {new FileInfo(file).Length} bytes; per save of one changed game: {bytes[saves / 2]} bytes written, {times[saves / 2]:0.0} ms; {merging[saves / 2]:0.0} ms when another writer changed the tree before it (medians of {saves})");
    }

    private static string PathOf(int i) => string.Create(CultureInfo.InvariantCulture, $"Rededudude/set-{i / 100:D2}/game {i:D4}");

    // The bytes this process has handed to write calls so far (Linux).
    private static long Written()
    {
        foreach (var line in File.ReadLines("/proc/self/io"))
        {
            if (line.StartsWith("wchar:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim(), CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
