using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Desktop.Ports;

namespace Kolvane.PrefsWriter;

/// <summary>
/// Saves a games tree through the game's own configuration and preferences file, as the games panel does: each
/// save changes one game (slot save % count) and the save counter, and says "ack N" once the flush has returned.
/// </summary>
internal static class GamesWriter
{
    public const string CounterKey = "KILL_TEST_SAVES";

    public static int Run(string file, int count)
    {
        var prefs = new JsonFilePreferences(file);
        var conf = new UserConf(prefs);
        conf.LoadUserGames();
        var last = prefs.GetInt(CounterKey, -1);
        if (last < 0)
        {
            for (var slot = 0; slot < count; slot++)
            {
                conf.MyUserGames.Save(PathOf(slot), TextOf(slot, 0));
            }

            last = 0;
            if (!Save(conf, prefs, 0))
            {
                return 1;
            }
        }

        Console.WriteLine("ready " + last.ToString(CultureInfo.InvariantCulture));
        for (var i = last + 1; ; i++)
        {
            conf.MyUserGames.Save(PathOf(i % count), TextOf(i % count, i));
            Save(conf, prefs, i);
        }
    }

    private static bool Save(UserConf conf, JsonFilePreferences prefs, int save)
    {
        prefs.SetInt(CounterKey, save);
        var saved = conf.SaveUserGames() && prefs.TryFlush();
        Console.WriteLine((saved ? "ack " : "fail ") + save.ToString(CultureInfo.InvariantCulture));
        return saved;
    }

    public static string PathOf(int slot) => string.Create(CultureInfo.InvariantCulture, $"kill-test/f{slot / 100:D3}/g{slot:D5}");

    /// <summary>A game text that names its slot and the save that wrote it.</summary>
    public static string TextOf(int slot, int save) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"t\":[[4,6,{slot % 97}]],\"s\":[[3,4,6],[3,6,3],[5,3,4]],\"msg\":\"slot {slot} save {save}\"}}");

    /// <summary>The save whose text slot holds after saves 0..last: the latest one that changed it (0 wrote all).</summary>
    public static int LatestSaveOf(int slot, int last, int count)
    {
        var latest = last - (((last - slot) % count) + count) % count;
        return latest >= 1 ? latest : 0;
    }
}
