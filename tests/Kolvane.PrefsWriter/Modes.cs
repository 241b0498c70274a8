using System.Globalization;
using Kolvane.Desktop.Instance;
using Kolvane.Desktop.Ports;

namespace Kolvane.PrefsWriter;

internal static class Modes
{
    // Each value of "payload" repeats the value of "counter", so a reader can tell a consistent file from a torn one.
    public static int CounterPayload(string file)
    {
        var prefs = new JsonFilePreferences(file);
        var start = prefs.GetInt("counter");
        Console.WriteLine("ready");
        for (var i = start + 1; ; i++)
        {
            prefs.SetInt("counter", i);
            prefs.SetString("payload", string.Concat(Enumerable.Repeat(i.ToString(CultureInfo.InvariantCulture) + ";", 2000)));
            prefs.Flush();
        }
    }

    public static int HoldLock(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        using var held = InstanceLock.TryTake(dataDirectory, out var elsewhere);
        Console.WriteLine(held is not null ? "locked" : elsewhere ? "held elsewhere" : "failed");
        Console.In.ReadLine();
        return 0;
    }
}
