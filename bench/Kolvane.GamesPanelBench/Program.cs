using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Store;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Input;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Screens.GamesPanel;
using Kolvane.Platform;

// Frame times of the games panel in the real game: opening it in Load mode and one arrow key on its list, with
// 5000 saved games in one (open) folder, each next to the same with 10 games in the same process. A frame is
// the whole step of the host: input, scene, widgets and drawing. Run it under an X server:
// scripts/measure-games-panel.sh does.
var size = (W: 540, H: 960);
var repeats = 40;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            var p = args[++i].Split('x');
            size = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
            break;
        case "--repeats":
            repeats = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("usage: Kolvane.GamesPanelBench [--size WxH] [--repeats N]");
            return 2;
    }
}

var data = Directory.CreateTempSubdirectory("kolvane-gamesbench-");
try
{
    var clock = new ManualClock(DateTime.Now);
    var context = new Kolvane.Core.GameContext(new PlatformPorts(), clock);
    PlatformContext.Current = context;
    DesktopApp.InstallPorts(DesktopPaths.Resolve(data.FullName), context.Ports);
    FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
    // A virtual frame clock: no pacing sleep and no wait for the vertical retrace inside the timed frames.
    var options = new HostOptions { WindowWidth = size.W, WindowHeight = size.H, SizeGiven = true, Seed = 7, NoCurtain = true, VirtualFrameSeconds = 1.0 / 60 };
    var input = new ScriptedInputSource();
    KolvaneContent? content = null;
    using var game = new KolvaneGame(options, g => content = new KolvaneContent(g, options, context), input,
        ports: context.Ports, clock: clock);
    for (var i = 0; i < 600 && (content is null || content.Dispatcher.MainState != MainStateType.InGame); i++)
    {
        game.RunOneFrame();
    }

    game.RunOneFrame();
    var disp = content!.Dispatcher;
    var panel = UserGamesTreePanelController.Ensure(disp);
    Console.WriteLine($"games panel frame times at {size.W}x{size.H}, Release build, JIT (tiered), {repeats} runs each, after 5 warm-up runs");
    Console.WriteLine($"{"case",-28} {"10 games: median",16} {"max",8} {"5000 games: median",18} {"max",8} {"ratio",6}");
    // The baseline of every frame here: the same window drawing the board after an arrow key, no panel open.
    Fill(disp.MyUserConf.MyUserGames, 10);
    var board = Measure(() => TimeBoardKey(game, panel, input), repeats);
    Console.WriteLine($"{"board arrow key (no panel)",-28} {board.Median,13:F2} ms {board.Max,5:F2} ms");
    var worst = 0.0;
    foreach (var (name, measure) in new (string, Func<double>)[]
    {
        ("open (Load mode)", () => TimeOpen(game, panel)),
        ("arrow key on the list", () => TimeArrow(game, panel, input)),
        ("  of it: opening call alone", () => TimeOpenCall(game, panel)),
        ("  of it: list key alone", () => TimeListKeyCall(game, panel)),
    })
    {
        Fill(disp.MyUserConf.MyUserGames, 10);
        var small = Measure(measure, repeats);
        Fill(disp.MyUserConf.MyUserGames, 5000);
        var large = Measure(measure, repeats);
        worst = Math.Max(worst, large.Max);
        Console.WriteLine($"{name,-28} {small.Median,13:F2} ms {small.Max,5:F2} ms {large.Median,15:F2} ms {large.Max,5:F2} ms {large.Median / small.Median,6:F2}");
    }

    Console.WriteLine($"budget of one frame at 60 Hz: 16.67 ms; slowest 5000-game frame: {worst:F2} ms");
    return 0;
}
finally
{
    data.Delete(recursive: true);
}

static void Fill(StringStore store, int count)
{
    store.Root = new StringStore().Root;
    for (var i = 0; i < count; i++)
    {
        store.Save("Rededudude/many/game " + i.ToString("D5", CultureInfo.InvariantCulture), "{\"t\":[[1,1,1]],\"s\":[]}");
    }
}

static (double Median, double Max) Measure(Func<double> once, int repeats)
{
    for (var i = 0; i < 5; i++)
    {
        once();
    }

    var times = Enumerable.Range(0, repeats).Select(_ => once()).Order().ToArray();
    return (times[times.Length / 2], times[^1]);
}

// The frame in which the panel opens, from the call to the end of that frame's drawing.
static double TimeOpen(KolvaneGame game, UserGamesTreePanelController panel)
{
    panel.ForceHideForQuit();
    game.RunOneFrame();
    panel.List.ExpandAncestorsOf("Rededudude/many/x");
    var watch = Stopwatch.StartNew();
    panel.OpenForLoad((_, _) => { });
    game.RunOneFrame();
    return watch.Elapsed.TotalMilliseconds;
}

// The panel's own work when it opens (presenter, rows, the widgets of the rows in view), without the frame.
static double TimeOpenCall(KolvaneGame game, UserGamesTreePanelController panel)
{
    panel.ForceHideForQuit();
    game.RunOneFrame();
    panel.List.ExpandAncestorsOf("Rededudude/many/x");
    var watch = Stopwatch.StartNew();
    panel.OpenForLoad((_, _) => { });
    var ms = watch.Elapsed.TotalMilliseconds;
    game.RunOneFrame();
    return ms;
}

// The list's own work for one arrow key (selection, presenter, rows in view redrawn), without the frame.
static double TimeListKeyCall(KolvaneGame game, UserGamesTreePanelController panel)
{
    if (!panel.IsPanelOpen)
    {
        panel.List.ExpandAncestorsOf("Rededudude/many/x");
        panel.OpenForLoad((_, _) => { });
        game.RunOneFrame();
        panel.ClickRow(panel.List.Rows.Count / 2);
    }

    var down = panel.List.IndexOf(panel.List.SelectedPath) % 2 == 0;
    var watch = Stopwatch.StartNew();
    panel.HandleListKey(down ? Kolvane.Core.GamesTree.TreeListKey.Down : Kolvane.Core.GamesTree.TreeListKey.Up);
    var ms = watch.Elapsed.TotalMilliseconds;
    game.RunOneFrame();
    return ms;
}

// A frame of the board alone after an arrow key (the focus moves, the board is drawn again).
static double TimeBoardKey(KolvaneGame game, UserGamesTreePanelController panel, ScriptedInputSource input)
{
    if (panel.IsShown)
    {
        panel.ForceHideForQuit();
        game.RunOneFrame();
    }

    BoardKeys.Left = !BoardKeys.Left;
    input.Key(BoardKeys.Left ? KeyCode.LeftArrow : KeyCode.RightArrow);
    var watch = Stopwatch.StartNew();
    game.RunOneFrame();
    return watch.Elapsed.TotalMilliseconds;
}

// One frame that carries an arrow key for the focused list, in the middle of the folder of games.
static double TimeArrow(KolvaneGame game, UserGamesTreePanelController panel, ScriptedInputSource input)
{
    if (!panel.IsPanelOpen)
    {
        panel.List.ExpandAncestorsOf("Rededudude/many/x");
        panel.OpenForLoad((_, _) => { });
        game.RunOneFrame();
        panel.ClickRow(panel.List.Rows.Count / 2);
        game.RunOneFrame();
    }

    var down = panel.List.IndexOf(panel.List.SelectedPath) % 2 == 0;
    input.Key(down ? KeyCode.DownArrow : KeyCode.UpArrow);
    var watch = Stopwatch.StartNew();
    game.RunOneFrame();
    return watch.Elapsed.TotalMilliseconds;
}

/// <summary>Which way the board's arrow key goes next, so the focus moves back and forth.</summary>
internal static class BoardKeys
{
    public static bool Left { get; set; }
}
