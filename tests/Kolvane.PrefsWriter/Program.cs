using Kolvane.Desktop.Ports;

// Writes ever new values into the preferences file given as the first argument; each value of "payload" repeats
// the value of "counter", so a reader can tell a consistent file from a torn one.
var prefs = new JsonFilePreferences(args[0]);
var start = prefs.GetInt("counter");
Console.WriteLine("ready");
for (var i = start + 1; ; i++)
{
    prefs.SetInt("counter", i);
    prefs.SetString("payload", string.Concat(Enumerable.Repeat(i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";", 2000)));
    prefs.Flush();
}
