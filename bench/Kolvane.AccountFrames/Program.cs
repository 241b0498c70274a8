// How long the frames last while the account works: the reference server on loopback, one installation with the
// desktop ports (HTTP on the thread pool, preferences and credentials in files), and a frame loop that times each
// step of the scene. Baseline: idle frames of the same loop in the same run. The whole sequence runs twice: the
// first pass is cold (code compiled on first use), the second warm.
//   dotnet run -c Release --project bench/Kolvane.AccountFrames
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Kolvane.Core.Auth;
using Kolvane.Core.Config;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Server.Hosting;
using Microsoft.AspNetCore.Builder;

// Server data, mail and client files share this temporary directory, which is deleted after the
// server stops.
var root = Directory.CreateTempSubdirectory("kolvane-account-frames-").FullName;
var port = FreePort();
var args2 = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--data-dir", Path.Combine(root, "server"),
    "--Logging:LogLevel:Default=Warning", "--PasswordHashing:MemoryKiB=64", "--PasswordHashing:Iterations=1" };
// Both passes send account requests from one address, so each of these limits is raised far above
// what the run needs.
foreach (var n in new[] { "Register", "Login", "Refresh", "Verify", "Resend" })
{
    args2.Add($"--RateLimits:{n}:PermitLimit=100000");
}

var server = ServerApp.Build([.. args2]);
await server.StartAsync();
// The system completes connections in the listen backlog, though nothing here accepts them, so a
// client connects and then waits until its own time limit.
var hung = new TcpListener(IPAddress.Loopback, 0); // accepts and never answers
hung.Start();
var hungPort = ((IPEndPoint)hung.LocalEndpoint).Port;

var clock = new ManualClock();
var scene = new SceneGraph();
PlatformServices.Clock = clock;
PlatformServices.Preferences = new JsonFilePreferences(Path.Combine(root, "client", "preferences.json"));
PlatformServices.Credentials = new FileCredentialStore(Path.Combine(root, "client", "c.bin"), Path.Combine(root, "client", "c.key"));
PlatformServices.Http = new DesktopHttpPort();
PlatformServices.Background = new ThreadPoolWork();
var host = scene.CreateRoot("root").AddComponent<Host>();
var conf = new UserConf(PlatformServices.Preferences);
AccountServices.Start(host, conf);
conf.LoadGameSettings(new GameSettings());
var game = "{\"t\":[[3,4,17]],\"s\":[[1,1,5],[2,1,7],[1,2,9]],\"msg\":\"" + new string('m', 400) + "\"}";
// The JSON length ends the loop; i only makes distinct names over 20 folders, e.g. 23 gives
// "Folder 3/game 00023".
for (var i = 0; conf.GetUserGamesJson().Length < 500 * 1024; i++)
{
    conf.MyUserGames.Save($"Folder {i % 20}/game {i:D5}", game);
}

var apiBase = $"http://127.0.0.1:{port}/api/v1";
Console.WriteLine($"games tree: {conf.GetUserGamesJson().Length / 1024} KiB; frame budget 16.7 ms");
Console.WriteLine($"{"pass",-5} {"phase",-34} {"frames",7} {"mean ms",8} {"p99 ms",8} {"max ms",8}");
for (var pass = 1; pass <= 2; pass++)
{
    var label = pass == 1 ? "cold" : "warm";
    // The server keeps its users between passes, so each pass registers a new one.
    var name = "user" + pass;
    var email = name + "@example.org";
    // Needed in the second pass because the first ended on the silent server's address.
    GServerAPIConfig.Use(apiBase, 30);
    AuthSession.ResetInstance();
    Phase(label, "idle frames (baseline)", Idle(300));
    Phase(label, "register", AccountFlows.RegisterRoutine(name, email, "a long password", "a long password", false, _ => { }));
    // Runs between phases, so waiting for the mail enters no frame times.
    var token = VerificationToken(Path.Combine(root, "server", "outbox"), email);
    Phase(label, "verify", AccountFlows.VerifyRoutine(token, _ => { }));
    Phase(label, "login with pull", AccountFlows.LoginRoutine(conf, name, "a long password", _ => { }));
    GServerConnectivityService.SetForcedState(true);
    Phase(label, "probe", GServerConnectivityService.ProbeRoutine());
    GServerConnectivityService.SetForcedState(null);
    // The appended pass number makes the text differ, so the second pass also has a change to
    // save.
    conf.MyUserGames.Save("Folder 0/changed", game + pass);
    Phase(label, "save and push of the tree", SaveAndPush());
    Phase(label, "pull of the tree", UserPrefsSyncService.PullAndApplyRoutine(conf, (_, _) => { }));
    Phase(label, "health probe", GServerConnectivityService.ProbeRoutine());
    // Must follow the phases that need real answers, since later requests go to the silent port.
    GServerAPIConfig.Use($"http://127.0.0.1:{hungPort}/api/v1", 2);
    Phase(label, "request to a silent server (2 s limit)", GServerAPIClient.Get("/users/me", _ => { }, true));
    Phase(label, "probe of a silent server (5 s limit)", GServerConnectivityService.ProbeRoutine());
    AccountFlows.Logout();
}

await server.StopAsync();
hung.Stop();
// The results are already printed, so a file still in use must not fail the run.
try
{
    Directory.Delete(root, recursive: true);
}
catch (IOException)
{
}

IEnumerator Idle(int frames)
{
    for (var i = 0; i < frames; i++)
    {
        yield return null;
    }
}

IEnumerator SaveAndPush()
{
    var done = false;
    conf.SaveUserGames(out _);
    // The callback ignores its argument, so a push reported as failed ends the phase too.
    UserPrefsSyncService.PushAll(conf, _ => done = true);
    while (!done)
    {
        yield return null;
    }
}

// Drives one routine to its end, a scene step at a time, and prints its row. Only scene.Step is
// timed; the sleep, the clock update and any work inside StartCoroutine stay out of the figures.
void Phase(string pass, string phase, IEnumerator routine)
{
    var times = new List<double>();
    var co = host.StartCoroutine(routine);
    var last = Stopwatch.GetTimestamp();
    while (!co.IsDone)
    {
        Thread.Sleep(1);
        var now = Stopwatch.GetTimestamp();
        // The manual clock moves by real time, sleep and previous step included, so waits measured
        // on it last as long as real ones.
        clock.AdvanceFrame(Stopwatch.GetElapsedTime(last, now).TotalSeconds);
        last = now;
        var t = Stopwatch.GetTimestamp();
        scene.Step(clock);
        times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }

    times.Sort();
    // With 300 times this picks index 297; with 100 or fewer it picks the last, so p99 equals the
    // maximum.
    var p99 = times.Count == 0 ? 0 : times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
    Console.WriteLine($"{pass,-5} {phase,-34} {times.Count,7} {(times.Count == 0 ? 0 : times.Average()),8:F3} {p99,8:F3} {(times.Count == 0 ? 0 : times[^1]),8:F3}");
}

// Polls the outbox every 20 ms for up to 10 s, and throws if no matching mail appears.
static string VerificationToken(string outbox, string address)
{
    var deadline = DateTime.UtcNow.AddSeconds(10);
    while (DateTime.UtcNow < deadline)
    {
        foreach (var file in Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml") : [])
        {
            var text = File.ReadAllText(file);
            // The token must stand alone on a line after four whitespace characters; the optional
            // \r is there because $ matches only before \n.
            var m = Regex.Match(text, @"^\s{4}([A-Za-z0-9_-]{43})\r?$", RegexOptions.Multiline);
            // Mails of the first pass may still be there, so the address picks the right user's
            // token.
            if (text.Contains(address, StringComparison.OrdinalIgnoreCase) && m.Success)
            {
                return m.Groups[1].Value;
            }
        }

        Thread.Sleep(20);
    }

    throw new TimeoutException("no verification mail");
}

// Port 0 lets the system choose; the listener stops so that the server can bind the number.
static int FreePort()
{
    var l = new TcpListener(IPAddress.Loopback, 0);
    l.Start();
    var p = ((IPEndPoint)l.LocalEndpoint).Port;
    l.Stop();
    return p;
}

internal sealed class Host : Behaviour
{
}
