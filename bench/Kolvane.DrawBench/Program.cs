using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Puzzle;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Input;
using Kolvane.Desktop.Ports;
using Kolvane.Platform;

// The drawing costs of the real game in a real window, each case measured twice in one process: with the
// drawing of before (every change or pointer move draws the whole scene) and with the kept picture that draws
// only what changed. Run it under an X server: scripts/measure-drawing.sh does.
var size = (W: 540, H: 960);
var seconds = 5.0;
ulong seed = 7;
var keptFirst = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            var p = args[++i].Split('x');
            size = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
            break;
        case "--seconds":
            seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--kept-first":
            keptFirst = true;
            break;
        default:
            Console.Error.WriteLine("usage: Kolvane.DrawBench [--size WxH] [--seconds S] [--seed N] [--kept-first]");
            return 2;
    }
}

var data = Directory.CreateTempSubdirectory("kolvane-drawbench-");
try
{
    var clock = new ManualClock(DateTime.Now);
    var context = new Kolvane.Core.GameContext(new PlatformPorts(), clock);
    PlatformContext.Current = context;
    DesktopApp.InstallPorts(DesktopPaths.Resolve(data.FullName), context.Ports);
    // A player who answered the first-run questions, starting without the curtain: straight to a board.
    Kolvane.Core.FirstRun.FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
    var options = new HostOptions { WindowWidth = size.W, WindowHeight = size.H, SizeGiven = true, Seed = seed, NoCurtain = true };
    var input = new BenchInput();
    KolvaneContent? content = null;
    using var game = new KolvaneGame(options, g => content = new KolvaneContent(g, options, context), input,
        ports: context.Ports, clock: clock);
    var bench = new DrawBench(game, () => content!, input, seconds, keptFirst);
    game.FrameEnded = bench.OnFrame;
    game.Run();
    bench.Report(size.W, size.H);
    return bench.Failed ? 1 : 0;
}
finally
{
    data.Delete(recursive: true);
}

/// <summary>Scripted clicks and keys, and a pointer that can be set moving along a path over the board.</summary>
internal sealed class BenchInput : IFrameInputSource
{
    private FrameInput? last;

    public ScriptedInputSource Script { get; } = new();

    /// <summary>When set, the pointer stands at this point (top-left origin) in frames without a scripted event.</summary>
    public Func<(float X, float Y)>? Pointer { get; set; }

    public FrameInput Capture(int screenHeight)
    {
        if (Script.Pending > 0 || Pointer is null)
        {
            return Script.Capture(screenHeight);
        }

        var (x, y) = Pointer();
        var at = new System.Numerics.Vector2(x, screenHeight - y);
        if (last is null || last.MousePosition != at)
        {
            last = new FrameInput { MousePosition = at };
        }

        return last;
    }
}

internal sealed class DrawBench(KolvaneGame game, Func<KolvaneContent> content, BenchInput input, double seconds, bool keptFirst)
{
    private readonly List<string> order = [];
    private readonly Dictionary<string, Sample> samples = [];
    private Func<bool>? waitFor;
    private Measure? running;
    private IEnumerator<Func<bool>>? script;
    private readonly Stopwatch waited = Stopwatch.StartNew();

    public bool Failed { get; private set; }

    public void OnFrame(KolvaneGame g)
    {
        script ??= Script().GetEnumerator();
        running?.Frame(g);
        if (waitFor is not null && !waitFor())
        {
            if (waited.Elapsed.TotalSeconds > 60)
            {
                Console.Error.WriteLine($"the game did not reach the next step within a minute (after {string.Join(", ", order)})");
                Failed = true;
                g.ExitNow();
            }

            return;
        }

        waited.Restart();
        if (!script.MoveNext())
        {
            g.ExitNow();
            return;
        }

        waitFor = script.Current;
    }

    // Made once: the bench must not allocate in the frames it measures.
    private DispatcherScriptView View => view ??= new(content());

    private DispatcherScriptView? view;

    private IEnumerable<Func<bool>> Script()
    {
        var clock = Stopwatch.StartNew();
        // Warm-up: the first task, the fonts, the JIT.
        yield return () => clock.Elapsed.TotalSeconds > 3 && View.InGame;
        // Each drawing in its own round (a task, its win, a new game); which goes first is a choice, so an effect of
        // the round (what the first win leaves behind) can be told from one of the drawing.
        foreach (var whole in keptFirst ? new[] { false, true } : new[] { true, false })
        {
            var mode = whole ? "baseline" : "kept";
            game.WholeRedraw = whole;
            foreach (var w in Run($"still/{mode}", seconds, countAlloc: true))
            {
                yield return w;
            }

            var (l, t, r, b) = View.PlayFieldScreenBox(game);
            var start = Stopwatch.GetTimestamp();
            input.Pointer = () =>
            {
                // A slow sweep over the play field, a few pixels a frame, as a hand moves a mouse.
                var s = Stopwatch.GetElapsedTime(start).TotalSeconds;
                return ((float)(l + (r - l) * (0.5 + 0.45 * Math.Sin(s * 1.3))), (float)(t + (b - t) * (0.5 + 0.45 * Math.Sin(s * 0.9 + 1))));
            };
            foreach (var w in Run($"pointer/{mode}", seconds))
            {
                yield return w;
            }

            input.Pointer = null;
            input.Script.Leave();
            foreach (var (x, y) in View.SolutionClicks(game))
            {
                input.Script.Click(x, y, game.DrawableHeight);
                input.Script.Idle(2);
            }

            yield return () => View.Won || input.Script.Pending == 0 && !View.InGame;
            if (!View.Won)
            {
                Console.Error.WriteLine("the scripted solution did not win the task");
                Failed = true;
                yield break;
            }

            var won = Stopwatch.StartNew();
            foreach (var w in Run($"celebration/{mode}", Math.Min(seconds, 5.0), frameTimes: true))
            {
                yield return w;
            }

            yield return () => won.Elapsed.TotalSeconds >= 10;
            foreach (var w in Run($"after-win/{mode}", seconds, countAlloc: true))
            {
                yield return w;
            }

            View.NewGame();
            yield return () => View.InGame;
            var settle = Stopwatch.StartNew();
            yield return () => settle.Elapsed.TotalSeconds > 1;
        }
    }

    private IEnumerable<Func<bool>> Run(string name, double duration, bool countAlloc = false, bool frameTimes = false)
    {
        // On the error stream, so that a script can picture the window while a case runs.
        Console.Error.WriteLine($"case {name} begins");
        var m = new Measure(countAlloc, frameTimes);
        running = m;
        yield return () => m.Elapsed >= duration;
        running = null;
        order.Add(name);
        samples[name] = m.Result();
    }

    public void Report(int w, int h)
    {
        var gl = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" ? "software OpenGL (forced)" : "the X server's OpenGL";
        Console.WriteLine($"drawing at {w}x{h}, {gl}, Release build after a 3 s warm-up (compiled code), {seconds:0.#} s per case");
        Console.WriteLine($"{"case",-12} {"drawing",-9} {"cpu % of a core",15} {"frames drawn/s",15} {"alloc B/frame",14} {"frame ms p50",13} {"p99",7}  {"main",5} {"GL",5} {"other",5} {"scene px/drawn frame",21} {"live px",8}  {"allocating frames, largest B",29}");
        foreach (var name in order)
        {
            var s = samples[name];
            var parts = name.Split('/');
            Console.WriteLine($"{parts[0],-12} {parts[1],-9} {s.CpuPercent,15:0.0} {s.DrawnPerSecond,15:0.0} {(s.AllocPerFrame is { } a ? a.ToString("0", CultureInfo.InvariantCulture) : "-"),14} {Fmt(s.P50),13} {Fmt(s.P99),7}  {s.Split.Main,5:0.0} {s.Split.Gl,5:0.0} {s.Split.Other,5:0.0} {s.ScenePixels,21:0} {s.LivePixels,8:0}  {s.AllocatingFrames,29}");
        }

        Console.WriteLine("main, GL, other: the cpu share of the game's own thread, of the software renderer's threads, of all others");
        Console.WriteLine("allocating frames: frames of the case that allocated anything on the game's thread, and the most one of them did");
        Console.WriteLine("scene px: pixels of the kept picture drawn again per drawn frame; live px: pixels drawn over it for the effects above the board");
        Console.WriteLine("ratio kept / baseline of the cpu share:");
        foreach (var c in new[] { "still", "pointer", "celebration", "after-win" })
        {
            if (samples.TryGetValue(c + "/baseline", out var b) && samples.TryGetValue(c + "/kept", out var k))
            {
                Console.WriteLine($"  {c,-12} {k.CpuPercent / Math.Max(b.CpuPercent, 0.01),6:0.00}");
            }
        }
    }

    private static string Fmt(double? v) => v is { } x ? x.ToString("0.00", CultureInfo.InvariantCulture) : "-";

    private sealed record Sample(double CpuPercent, double DrawnPerSecond, double? AllocPerFrame, double? P50, double? P99, ThreadCpu.Split Split, double ScenePixels, double LivePixels,
        string AllocatingFrames);

    private sealed class Measure(bool countAlloc, bool frameTimes)
    {
        private readonly ThreadCpu.Split split0 = ThreadCpu.Read();
        private readonly Stopwatch wall = Stopwatch.StartNew();
        private readonly TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        private readonly long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        private long lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        private int allocatingFrames;
        private long largestFrameAlloc;
        private readonly List<double> times = [];
        private int drawn0 = -1;
        private int lastDrawn = -1;
        private int frames;
        private long scenePixels;
        private long livePixels;

        public double Elapsed => wall.Elapsed.TotalSeconds;

        public void Frame(KolvaneGame g)
        {
            frames++;
            if (countAlloc)
            {
                // What the frame just ended allocated: most still frames nothing, so the few that do are told apart.
                var now = GC.GetAllocatedBytesForCurrentThread();
                // The first frame's share holds the bench's own step that began the case.
                if (frames > 1 && now > lastAlloc)
                {
                    allocatingFrames++;
                    largestFrameAlloc = Math.Max(largestFrameAlloc, now - lastAlloc);
                }

                lastAlloc = now;
            }

            if (drawn0 < 0)
            {
                drawn0 = g.FramesDrawn;
                lastDrawn = g.FramesDrawn;
            }

            if (g.FramesDrawn != lastDrawn)
            {
                lastDrawn = g.FramesDrawn;
                scenePixels += g.LastSceneDrawnPixels;
                livePixels += g.LastLiveDrawnPixels;
                if (frameTimes)
                {
                    times.Add(g.LastFrameMilliseconds);
                }
            }
        }

        public Sample Result()
        {
            var secondsRun = wall.Elapsed.TotalSeconds;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
            var alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            var split = ThreadCpu.Read().Minus(split0).Rest(cpu).Per(secondsRun);
            times.Sort();
            double? P(double q) => times.Count == 0 ? null : times[Math.Min(times.Count - 1, (int)Math.Ceiling(q * times.Count) - 1)];
            return new Sample(100 * cpu / secondsRun, (lastDrawn - drawn0) / secondsRun, countAlloc && frames > 0 ? (double)alloc / frames : null,
                frameTimes ? P(0.5) : null, frameTimes ? P(0.99) : null, split,
                lastDrawn > drawn0 ? (double)scenePixels / (lastDrawn - drawn0) : 0, lastDrawn > drawn0 ? (double)livePixels / (lastDrawn - drawn0) : 0,
                countAlloc ? $"{allocatingFrames}/{frames}, {largestFrameAlloc}" : "-");
        }
    }
}

/// <summary>
/// Where the process's cpu time goes, from the kernel's per-thread counters: the game's own thread (input, scene,
/// drawing calls, the swap), the software renderer's threads (named llvmpipe-N by Mesa; they rasterise what the
/// game thread sends) and all others (the runtime's, the X connection's).
/// </summary>
internal static class ThreadCpu
{
    private static readonly double Tick = 1.0 / 100;

    public readonly record struct Split(double Main, double Gl, double Other)
    {
        public Split Minus(Split o) => new(Main - o.Main, Gl - o.Gl, Other - o.Other);

        /// <summary>Others as what the process used beyond the two (threads that ended meanwhile count too).</summary>
        public Split Rest(double processSeconds) => this with { Other = Math.Max(0, processSeconds - Main - Gl) };

        /// <summary>Seconds of cpu turned into percent of a core over that many seconds.</summary>
        public Split Per(double seconds) => new(100 * Main / seconds, 100 * Gl / seconds, 100 * Other / seconds);
    }

    public static Split Read()
    {
        double main = 0, gl = 0, other = 0;
        if (!Directory.Exists("/proc/self/task"))
        {
            return default;
        }

        var self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string stat, comm;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
                comm = File.ReadAllText(Path.Combine(dir, "comm")).Trim();
            }
            catch (IOException)
            {
                continue; // the thread ended meanwhile
            }

            // The fields after the name in parentheses: state is the first, user and system time the 12th and 13th.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var seconds = (double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture)) * Tick;
            if (Path.GetFileName(dir) == self)
            {
                main += seconds;
            }
            else if (comm.StartsWith("llvmpipe", StringComparison.Ordinal))
            {
                gl += seconds;
            }
            else
            {
                other += seconds;
            }
        }

        return new Split(main, gl, other);
    }
}

/// <summary>The few things the bench reads from the running game.</summary>
internal sealed class DispatcherScriptView(KolvaneContent content)
{
    private Kolvane.Game.Board.GameControllerScript Ctr => content.Dispatcher.GameControllerSCR!;

    public bool InGame => content.Dispatcher.MainState == MainStateType.InGame;

    public bool Won => content.Dispatcher.MainState == MainStateType.OuterGame;

    public void NewGame() => Ctr.CurrentEndOfGame?.Overlay?.ClickNewGame();

    /// <summary>The play field's box on screen (top-left origin): left, top, right, bottom.</summary>
    public (float L, float T, float R, float B) PlayFieldScreenBox(KolvaneGame game)
    {
        var cam = game.Scene.Camera;
        var lt = cam.WorldToScreen(new System.Numerics.Vector2(Ctr.playFieldLeftBorderX, Ctr.playFieldTopBorderY));
        var rb = cam.WorldToScreen(new System.Numerics.Vector2(Ctr.playFieldRightBorderX, Ctr.playFieldBottomBorderY));
        var h = game.DrawableHeight;
        return (lt.X, h - lt.Y, rb.X, h - rb.Y);
    }

    /// <summary>Where to click to enter the task's solution: each cell, its digits, then OK.</summary>
    public List<(float X, float Y)> SolutionClicks(KolvaneGame game)
    {
        var list = new List<(float, float)>();
        var cam = game.Scene.Camera;
        var h = game.DrawableHeight;
        (float, float) At(HexaScript cell)
        {
            var p = cam.WorldToScreen(cell.GameObject.WorldPosition);
            return (p.X, h - p.Y);
        }

        HexaScript Key(KeyCode k)
        {
            var e = Ctr.ChoiceFieldKeysAndTexts![k];
            return Ctr.ChoiceFieldScript!.HpArr!.GetObj(e.Column, e.Row)!;
        }

        var g = Ctr.MyGameLogic!.CurrentGame;
        var (tx, ty, _) = g.getTarget();
        foreach (var c in g.sol!.Where(c => (c[0], c[1]) != (tx, ty)))
        {
            list.Add(At(Ctr.PlayFieldScript!.HpArr!.GetObj(c[0], c[1])!));
            foreach (var ch in Math.Abs((long)c[2]).ToString(CultureInfo.InvariantCulture))
            {
                list.Add(At(Key(KeyCode.Alpha0 + (ch - '0'))));
            }

            if (c[2] < 0)
            {
                list.Add(At(Key(KeyCode.Minus)));
            }

            list.Add(At(Key(KeyCode.Return)));
        }

        return list;
    }
}
