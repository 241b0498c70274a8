/*
 * Checks that starting the game again on a data folder in use passes a link or game file to the
 * running game and then ends. In the first two tests the running game lives in the test process:
 * it claims the folder, the driver receives its hand-over inbox, and RunUntilEnded keeps its
 * frames going while the second process works. The last test runs both sides as processes, stops
 * the first with a signal and follows it through its log file. Exit codes tell the outcomes apart:
 * 0 for handed over, 1 for given up, 2 for a refused command line.
 */
using System.Diagnostics;
using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Desktop.Instance;
using Kolvane.Desktop.Ports;
using Kolvane.Platform.Testing;
using Xunit.Abstractions;
using static Kolvane.Desktop.Tests.EndToEnd.GamesDriver;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The running game is the real one in the offscreen host, on its data folder's lock and channel; each second
/// start is the built game started as its own process on the same folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class HandOverEndToEndTests(ITestOutputHelper output)
{
    /// <summary>
    /// The game's assembly is expected beside the test binaries; it is run through the dotnet
    /// command.
    /// </summary>
    private static readonly string gameDll = Path.Combine(AppContext.BaseDirectory, "Kolvane.dll");

    /// <summary>
    /// Reduces cells to comparable text from their first three numbers, so further entries do not
    /// matter; null gives an empty string. TaskLink(1) yields "3,4,7;3,6,3;5,3,4".
    /// </summary>
    private static string Cells(IEnumerable<int[]>? cells) => cells is null ? "" : string.Join(";", cells.Select(c => string.Join(",", c.Take(3))));

    // A task of its own for each start: its sources tell which one the board shows.
    private static (string Link, string Sources) TaskLink(int n)
    {
        // Both the t number and the first s number move with n: n = 1 gives 10 and 7, n = 2 gives
        // 11 and 8. Different n therefore give different Sources.
        var json = string.Create(CultureInfo.InvariantCulture, $"{{\"game\":{{\"t\":[[4,6,{n + 9}]],\"s\":[[3,4,{n + 6}],[3,6,3],[5,3,4]]}}}}");
        // Sources come from the parsed record and not from the text above, so they compare
        // directly with the s of the game on the board.
        Assert.True(GameRecordIo.TryDeserialize(json, out var game, out _));
        return (GameShareCodec.BuildShareUrl(json), Cells(game!.s));
    }

    /// <summary>
    /// Shared by the starts and restarted by each one, so it times only the latest; read it before
    /// calling StartSecond again.
    /// </summary>
    private static readonly Stopwatch sinceStart = new();

    // The clock starts just before the process: what a player waits from the click to the end of the second start.
    private static Process StartSecond(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so links and paths with spaces need no
        // quoting.
        psi.ArgumentList.Add(gameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        sinceStart.Restart();
        return Process.Start(psi)!;
    }

    // Frames of the running game until the second start has ended (bounded in wall time: it is a real process).
    private static (int Code, TimeSpan Took, string Error) RunUntilEnded(BoardDriver d, Process second, Action? eachFrame = null)
    {
        // The running game lives in this process and advances only when frames are run here;
        // simply waiting for the exit would leave it standing still. The callback runs before each
        // frame.
        while (!second.HasExited && sinceStart.Elapsed < TimeSpan.FromSeconds(20))
        {
            eachFrame?.Invoke();
            d.Host.RunFrames(1);
        }

        // Read as soon as the loop ends, so the checks and the reading of the error text do not
        // count. ExitCode may be read only after the process has ended, hence the wait first.
        var took = sinceStart.Elapsed;
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "the second start ended");
        return (second.ExitCode, took, second.StandardError.ReadToEnd());
    }

    [Fact]
    public void A_link_handed_over_by_a_second_process_opens_on_the_board_of_the_running_game()
    {
        using var dir = new TempDir();
        // Claimed before the game is built, because the driver needs its inbox. The using
        // declarations are undone in reverse, so the driver goes before the claim and the folder
        // goes last.
        using var instance = GameInstance.Claim(DesktopPaths.Resolve(dir.Path), null, TextWriter.Null, TextWriter.Null);
        using var d = Start("hand-over-link", dir.Path, new MemoryClipboard(), new RecordingShell(), handOvers: instance.HandOvers);
        var (link, sources) = TaskLink(1);
        // Without this difference the later wait for the task would succeed even if nothing had
        // arrived.
        Assert.NotEqual(sources, Cells(d.CurrentGame.s));

        using var second = StartSecond(dir.Path, link);
        var (code, took, error) = RunUntilEnded(d, second);

        Assert.True(code == 0, error);
        // The second process may end before the board has changed, so the game gets more frames to
        // show the task.
        Assert.True(d.Host.RunUntil(() => Cells(d.CurrentGame.s) == sources, 30), "the handed-over task is on the board");
        Assert.Null(d.CurrentGame.sol);
        d.Save("01-handed-over");
        output.WriteLine($"hand-over: the second start ended after {took.TotalMilliseconds:0} ms");
    }

    [Fact]
    public void Twenty_starts_in_a_row_while_the_game_saves_all_hand_over_and_no_save_is_lost()
    {
        using var dir = new TempDir();
        var paths = DesktopPaths.Resolve(dir.Path);
        using var instance = GameInstance.Claim(paths, null, TextWriter.Null, TextWriter.Null);
        using var d = Start("hand-over-twenty", dir.Path, new MemoryClipboard(), new RecordingShell(), handOvers: instance.HandOvers);
        var saves = 0;
        // Runs once per frame during the hand-overs. The counter rises only after a successful
        // save, so the stored names are g0000 up to saves - 1, which the final loop relies on.
        void SaveOneMore()
        {
            UserConf.Instance.MyUserGames.Save($"hand-over/g{saves:D4}", TaskLink(saves).Link);
            Assert.True(UserConf.Instance.SaveUserGames());
            saves++;
        }

        var handOver = new List<double>();
        for (var n = 0; n < 20; n++)
        {
            // Links, game files and bare starts in turn.
            var (link, sources) = TaskLink(100 + n);
            // Over 20 rounds this gives 7 links, 7 files and 6 bare starts; n = 0 is a link, n = 1
            // a file, n = 2 bare.
            string[] args = (n % 3) switch
            {
                0 => [link],
                1 => [WriteGameFile(dir, n, link)],
                _ => [],
            };
            // Taken before the start, because a bare start brings no task and must leave the board
            // as it was.
            var before = Cells(d.CurrentGame.s);
            using var second = StartSecond(dir.Path, args);
            var (code, took, error) = RunUntilEnded(d, second, SaveOneMore);
            Assert.True(code == 0, $"start {n}: {error}");
            handOver.Add(took.TotalMilliseconds);
            var expected = args.Length == 0 ? before : sources;
            Assert.True(d.Host.RunUntil(() => Cells(d.CurrentGame.s) == expected, 30), $"start {n} shows its task");
        }

        // The baseline: the same program started to do nothing but refuse its command line.
        var bare = new List<double>();
        for (var n = 0; n < 20; n++)
        {
            // Exits with code 2 without handing anything over, so its time is roughly what
            // starting the process costs by itself.
            using var refused = StartSecond(dir.Path, "--frames", "0");
            Assert.True(refused.WaitForExit(TimeSpan.FromSeconds(20)));
            bare.Add(sinceStart.Elapsed.TotalMilliseconds);
            Assert.Equal(2, refused.ExitCode);
        }

        // Every save the game made between the hand-overs is in the file.
        Assert.True(PlatformServicesFlush());
        // A new UserConf over a newly opened file, so the check sees what was written and not what
        // the running game holds in memory. It depends on the flush just before.
        var stored = new UserConf(new JsonFilePreferences(Path.Combine(paths.ConfigDirectory, "preferences.json")));
        var tree = stored.LoadUserGames();
        for (var i = 0; i < saves; i++)
        {
            Assert.NotNull(tree.Load($"hand-over/g{i:D4}"));
        }

        // Sorting puts the median and the slowest at fixed places: with 20 values, index 10 is the
        // upper of the two middle ones and the last is the largest.
        handOver.Sort();
        bare.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"20 hand-overs while the game saved {saves} times: median {handOver[10]:0} ms, slowest {handOver[^1]:0} ms; the same program refusing its options: median {bare[10]:0} ms, slowest {bare[^1]:0} ms"));
        Assert.True(handOver[10] < 1000, $"the median hand-over took {handOver[10]:0} ms");
        Assert.True(handOver[^1] < 2000, $"the slowest hand-over took {handOver[^1]:0} ms");
    }

    [Fact]
    public void A_second_start_that_gave_up_on_a_stopped_game_is_not_opened_when_the_game_goes_on()
    {
        // The test needs the STOP and CONT signals; on other systems it returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("config"));
        // Answers the first-run questions in advance, since nobody can click in the separate
        // process and it must reach its first game unaided.
        File.WriteAllText(dir.File("config/preferences.json"), "{\"DEVICE_LANGUAGE_SELECTED\": 1, \"DEVICE_AGREEMENT_VERSION\": \"2.0\", \"TUTORIAL_COMPLETED\": 1}");
        var log = dir.File("data/logs/kolvane.log");
        // Empty until the game has created its log, so polling can begin right after the start.
        string Log() => File.Exists(log) ? File.ReadAllText(log) : "";
        // Waits in real time, as the game runs by itself here. The condition is tested once more
        // after the limit, so a change during the last pause still counts.
        bool Within(TimeSpan limit, Func<bool> condition)
        {
            var clock = Stopwatch.StartNew();
            while (!condition() && clock.Elapsed < limit)
            {
                Thread.Sleep(20);
            }

            return condition();
        }

        // The game itself, as its own process (offscreen, as every test here).
        using var game = StartSecond(dir.Path, "--no-curtain", "--seed", "7");
        try
        {
            Assert.True(Within(TimeSpan.FromSeconds(60), () => Log().Contains("Startup: first game", StringComparison.Ordinal)), "the game started");
            // A stopped process still exists and keeps its lock, but runs no code, so the next
            // start finds a game that cannot answer.
            Signal("STOP", game.Id);
            using (var refused = StartSecond(dir.Path, TaskLink(1).Link))
            {
                Assert.True(refused.WaitForExit(TimeSpan.FromSeconds(10)));
                Assert.Equal(1, refused.ExitCode);
            }

            Signal("CONT", game.Id);
            // Either line ends the wait, so a wrongly opened game shows up at once; the result is
            // ignored because the two assertions decide.
            Within(TimeSpan.FromSeconds(10), () => Log().Contains("gave up before its request was read", StringComparison.Ordinal)
                || Log().Contains("opened a game handed over", StringComparison.Ordinal));
            // Has to come before the next start, which writes this very line when it succeeds.
            Assert.DoesNotContain("opened a game handed over", Log(), StringComparison.Ordinal);
            Assert.Contains("gave up before its request was read", Log(), StringComparison.Ordinal);

            // The game goes on: the next start hands over as usual.
            using var next = StartSecond(dir.Path, TaskLink(2).Link);
            Assert.True(next.WaitForExit(TimeSpan.FromSeconds(10)));
            Assert.Equal(0, next.ExitCode);
            Assert.True(Within(TimeSpan.FromSeconds(10), () => Log().Contains("opened a game handed over", StringComparison.Ordinal)), "the next link was opened");
        }
        finally
        {
            // An assertion may have failed while the game was stopped; CONT does nothing to a
            // process already running. Waiting after the kill lets it end before the folder is
            // removed.
            Signal("CONT", game.Id);
            game.Kill();
            game.WaitForExit();
        }
    }

    private static void Signal(string signal, int pid)
    {
        // Runs for example "kill -STOP 1234" and waits for that command, so the signal has been
        // sent when the method returns.
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>
    /// Gives false, and so fails the calling assertion, if other preferences are installed or the
    /// write does not succeed.
    /// </summary>
    private static bool PlatformServicesFlush() => Kolvane.Platform.PlatformServices.Preferences is JsonFilePreferences p && p.TryFlush();

    private static string WriteGameFile(TempDir dir, int n, string link)
    {
        var file = dir.File($"task-{n}.kolvane.json");
        // The file holds the JSON decoded from the link, so both forms carry the same task and can
        // be checked against the same Sources.
        Assert.True(GameShareCodec.TryDecodeToJson(link, out var json, out _));
        File.WriteAllText(file, json);
        return file;
    }
}
