/*
 * Measures whether saved preferences survive the sudden death of the process that writes them. Run
 * shares the kills among parallel workers, and a worker repeats Round on a preferences file of its
 * own, which is carried on from round to round. Round starts this same assembly as a child in
 * "games" mode, follows its "ready" and "ack" lines, changes the file from this process as well,
 * kills the child and passes the last acknowledged save to Check. Check derives from the counter
 * in the file what the tree must hold, and returns the first fault as text or null.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kolvane.Core.Config;
using Kolvane.Core.Store;
using Kolvane.Desktop.Ports;

namespace Kolvane.PrefsWriter;

/// <summary>
/// Kills "games" writers with SIGKILL at random moments (every other kill drawn evenly over one save, the others
/// aimed at the write of the temporary file) and, after every kill, reads the file back: it must parse
/// (not torn), hold a whole tree that is exactly the tree of the save it names (no mix of two saves), hold every
/// save the writer acknowledged before it died (nothing lost), and keep a key another process changed while the
/// writer ran and every game another process added to the tree (merged, not replaced). Prints one summary line;
/// exits 1 on any fault.
/// </summary>
internal static class KillTest
{
    /// <summary>
    /// Keep names a directory that is not deleted afterwards. If it already holds files, Games must
    /// equal the earlier run's, as the expected texts depend on it.
    /// </summary>
    private sealed record Options(int Kills, int Games, int Seed, int Parallel, int MaxDelayMs, string? Keep);

    /// <summary>
    /// Shared by the workers and changed only under a lock on the instance; Run reads it unlocked
    /// once the workers have ended.
    /// </summary>
    private sealed class Tally
    {
        public int Kills, MidWrite, Torn, Lost, Mixed, OutsideLost, Saves;
    }

    public static int Run(string[] args)
    {
        var o = Parse(args);
        var self = typeof(KillTest).Assembly.Location;
        var root = o.Keep ?? Path.Combine(Path.GetTempPath(), "kolvane-kill-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var tally = new Tally();
        var clock = Stopwatch.StartNew();
        var faults = new List<string>();
        try
        {
            Parallel.For(0, o.Parallel, new ParallelOptions { MaxDegreeOfParallelism = o.Parallel }, worker =>
            {
                // The remainder goes to the first workers: 1000 kills over 3 workers give 334, 333
                // and 333.
                var kills = o.Kills / o.Parallel + (worker < o.Kills % o.Parallel ? 1 : 0);
                var file = Path.Combine(root, "w" + worker, "preferences.json");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                // A generator per worker, because Random is not thread-safe. The seed repeats the
                // drawn delays, not the exact point of the kill, which also depends on how fast
                // the writer runs.
                var random = new Random(o.Seed + worker);
                // The rounds whose outside game reached the file; kept over the whole run, so that
                // a later loss is noticed too.
                var outsideRounds = new List<int>();
                for (var round = 1; round <= kills; round++)
                {
                    var fault = Round(self, file, o, random, round, outsideRounds, tally);
                    if (fault is not null)
                    {
                        lock (faults)
                        {
                            faults.Add($"worker {worker} round {round}: {fault}");
                        }
                    }
                }
            });
        }
        finally
        {
            if (o.Keep is null)
            {
                Directory.Delete(root, recursive: true);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill test: {tally.Kills} kills ({tally.MidWrite} in the middle of a write), {tally.Saves} acknowledged saves of a {o.Games}-game tree; torn {tally.Torn}, mixed {tally.Mixed}, lost {tally.Lost}, outside change lost {tally.OutsideLost} (another key and a game added to the tree); {clock.Elapsed.TotalSeconds:0.0} s with {o.Parallel} writers at once"));
        foreach (var f in faults.Take(20))
        {
            Console.WriteLine("  " + f);
        }

        // The count of kills is compared as well, so a run that made fewer kills than asked for
        // does not pass.
        return faults.Count == 0 && tally.Kills == o.Kills ? 0 : 1;
    }

    /// <summary>
    /// The list is filled by the thread that reads the writer's output, hence the lock.
    /// </summary>
    private static int AckCount(List<long> times)
    {
        lock (times)
        {
            return times.Count;
        }
    }

    /// <summary>
    /// The time between the last two acknowledgements, used as the length of one save; 20 ms is
    /// assumed until there are two.
    /// </summary>
    private static double SavePeriodMs(List<long> times)
    {
        lock (times)
        {
            return times.Count < 2 ? 20 : Stopwatch.GetElapsedTime(times[^2], times[^1]).TotalMilliseconds;
        }
    }

    /// <summary>
    /// Lies outside the writer's "kill-test/" paths and differs per round, so it never replaces a
    /// slot or an earlier outside game.
    /// </summary>
    private static string OutsidePath(int round) => string.Create(CultureInfo.InvariantCulture, $"outside/round-{round:D4}");

    private static string? Round(string self, string file, Options o, Random random, int round, List<int> outsideRounds, Tally tally)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { self, "games", file, o.Games.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        var acked = -1;
        var first = -1;
        var ackTimes = new List<long>();
        var ready = new ManualResetEventSlim();
        using var writer = Process.Start(psi)!;
        // Runs on another thread, so the numbers are passed on with Volatile and the times under a
        // lock. A null line marks the end of the output; "fail" lines are ignored.
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
            {
                Volatile.Write(ref first, int.Parse(e.Data.AsSpan(6), CultureInfo.InvariantCulture));
                ready.Set();
            }
            else if (e.Data.StartsWith("ack ", StringComparison.Ordinal))
            {
                lock (ackTimes)
                {
                    ackTimes.Add(Stopwatch.GetTimestamp());
                }

                Volatile.Write(ref acked, int.Parse(e.Data.AsSpan(4), CultureInfo.InvariantCulture));
            }
        };
        writer.BeginOutputReadLine();
        // The writer fills the whole tree before its first "ready", hence the generous limit.
        if (!ready.Wait(TimeSpan.FromSeconds(120)))
        {
            writer.Kill();
            return "the writer never got ready";
        }

        var start = Volatile.Read(ref first);
        // Another process (a tool, a sync) changes a key of its own and adds a game to the tree while the writer
        // saves; the writer's later saves must keep both.
        Thread.Sleep(random.Next(0, o.MaxDelayMs / 2));
        var outside = new JsonFilePreferences(file);
        var outsideConf = new UserConf(outside);
        outsideConf.LoadUserGames();
        outsideConf.MyUserGames.Save(OutsidePath(round), "{\"msg\":\"outside " + round.ToString(CultureInfo.InvariantCulture) + "\"}");
        outside.SetInt("OUTSIDE", round);
        // Only a change that was really flushed may be demanded from the file later on.
        var outsideKept = outsideConf.SaveUserGames() && outside.TryFlush();
        // The kill falls at a moment drawn evenly over one save, counted from an acknowledgement: anywhere from
        // building the tree's text to the rename.
        Thread.Sleep(random.Next(0, o.MaxDelayMs / 2));
        var acks = AckCount(ackTimes);
        var waited = Stopwatch.StartNew();
        // The first new acknowledgement may belong to a save already under way; the second
        // normally comes from one that began after the outside change and had to merge it.
        while (AckCount(ackTimes) < acks + 2 && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
        }

        if (round % 2 == 0)
        {
            // Counted from the acknowledgement just seen: with a period of 20 ms and a draw of 0.4
            // the kill falls 8 ms into the next save.
            Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * SavePeriodMs(ackTimes)));
        }
        else
        {
            // Every other kill is aimed at the write itself: once the temporary file shows, a few microseconds on.
            var temp = file + ".tmp-" + writer.Id.ToString(CultureInfo.InvariantCulture);
            var aiming = Stopwatch.StartNew();
            // Spins without sleeping, since a sleep of a millisecond could outlast the write. The
            // name must match the one the preferences code gives its temporary file; otherwise
            // this runs its full 5 s and no kill counts as mid-write.
            while (!File.Exists(temp) && aiming.Elapsed < TimeSpan.FromSeconds(5))
            {
            }

            // Up to 500 microseconds, turned into stopwatch ticks: a draw of 0.5 waits 250
            // microseconds.
            var offset = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * 500e-6 * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < offset)
            {
            }
        }

        writer.Kill();
        // The overload without a time limit is needed: it also waits until the redirected output
        // has been handled, so no acknowledgement is still on its way.
        writer.WaitForExit();
        // Every line the writer printed before it died has been read now: each ack is a save acknowledged before the kill.
        var lastAck = Volatile.Read(ref acked);
        // A temporary file left behind means that the writer died between creating and renaming
        // it. The process id tells it from leftovers of earlier rounds.
        var midWrite = File.Exists(file + ".tmp-" + writer.Id.ToString(CultureInfo.InvariantCulture));
        lock (tally)
        {
            tally.Kills++;
            tally.MidWrite += midWrite ? 1 : 0;
            // Ready at 40 and a last acknowledgement of 52 count as 12 saves. Max covers a writer
            // that died before any, where lastAck is still -1.
            tally.Saves += Math.Max(0, lastAck - start);
        }

        if (outsideKept)
        {
            outsideRounds.Add(round);
        }

        return Check(file, o.Games, lastAck, outsideKept ? round : null, outsideRounds, tally);
    }

    /// <summary>
    /// The checks build on each other, and the first fault ends them, so a round adds to one fault
    /// counter at most.
    /// </summary>
    private static string? Check(string file, int games, int lastAck, int? outsideRound, List<int> outsideRounds, Tally tally)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            // The clone outlives the document, which is disposed at the end of this block.
            root = doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException)
        {
            Count(tally, t => t.Torn++);
            return "the file does not read: " + ex.Message;
        }

        if (!root.TryGetProperty(GamesWriter.CounterKey, out var counterValue) || !root.TryGetProperty("USER_GAMES", out var treeValue))
        {
            Count(tally, t => t.Torn++);
            return "the file lacks the counter or the tree";
        }

        var counter = counterValue.GetInt32();
        // A counter above lastAck is fine: the writer can die after the flush and before it
        // prints. With 52 acknowledged, 53 passes and 51 is a loss.
        if (counter < lastAck)
        {
            Count(tally, t => t.Lost++);
            return $"acknowledged save {lastAck}, the file holds save {counter}";
        }

        StringStore tree;
        try
        {
            tree = StringStoreJson.FromJson(treeValue.GetString());
        }
        catch (Exception ex) when (ex is StringStoreLoadException or JsonException)
        {
            Count(tally, t => t.Torn++);
            return "the tree does not read: " + ex.Message;
        }

        for (var slot = 0; slot < games; slot++)
        {
            // With 5 games and counter 7, slot 2 must hold save 7, slot 0 save 5 and slot 3 save
            // 3; any other text means that tree and counter come from different saves.
            var expected = GamesWriter.TextOf(slot, GamesWriter.LatestSaveOf(slot, counter, games));
            if (tree.Load(GamesWriter.PathOf(slot)) != expected)
            {
                Count(tally, t => t.Mixed++);
                return $"slot {slot} is not as save {counter} left it";
            }
        }

        // This process sets the key anew in every round, so its value must be this round's number
        // and not an older one.
        if (outsideRound is { } r && (!root.TryGetProperty("OUTSIDE", out var o) || o.GetInt32() != r))
        {
            Count(tally, t => t.OutsideLost++);
            return $"the outside change of round {r} is gone";
        }

        // FirstOrDefault gives 0 when no game is missing; that is unambiguous because rounds are
        // counted from 1.
        if (outsideRounds.FirstOrDefault(r => tree.Load(OutsidePath(r)) is null) is var missing and > 0)
        {
            Count(tally, t => t.OutsideLost++);
            return $"the game added from outside in round {missing} is gone";
        }

        return null;
    }

    private static void Count(Tally tally, Action<Tally> add)
    {
        lock (tally)
        {
            add(tally);
        }
    }

    private static Options Parse(string[] args)
    {
        // Half the processors, held between 1 and 4, work by default: 8 processors give 4 workers,
        // a single one still gives 1.
        var o = new Options(1000, 5000, 20270102, Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2)), 300, null);
        // Reads name and value in pairs, so a last name without a value is not looked at. A
        // repeated option takes its last value.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            o = args[i] switch
            {
                "--kills" => o with { Kills = int.Parse(v, CultureInfo.InvariantCulture) },
                "--games" => o with { Games = int.Parse(v, CultureInfo.InvariantCulture) },
                "--seed" => o with { Seed = int.Parse(v, CultureInfo.InvariantCulture) },
                "--parallel" => o with { Parallel = int.Parse(v, CultureInfo.InvariantCulture) },
                "--max-delay-ms" => o with { MaxDelayMs = int.Parse(v, CultureInfo.InvariantCulture) },
                "--keep" => o with { Keep = v },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }

        return o;
    }
}
