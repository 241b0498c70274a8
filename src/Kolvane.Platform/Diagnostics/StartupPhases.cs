using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kolvane.Platform.Diagnostics;

/// <summary>
/// Where the time from process start to the first frame goes. The host closes one phase after the other
/// (<see cref="End"/>: the time since the end of the phase before); work that happens inside a phase the first
/// time it is needed (fonts, dictionaries, a task) is noted apart (<see cref="Note"/>). The summary goes into the
/// log line of the first frame. Main thread only.
/// </summary>
public static class StartupPhases
{
    // The process starts once, whatever games it runs, so its record is the process's; workers may note beside the
    // main thread, hence the lock.
    private static Record record = new();

    private sealed class Record
    {
        public readonly List<(string Name, double Ms)> Phases = new();
        public readonly List<(string Name, double Ms, int Times)> Notes = new();
        public long Last;
        public bool Closed;
        public long Begun;
    }

    private static List<(string Name, double Ms)> phases => record.Phases;

    private static List<(string Name, double Ms, int Times)> notes => record.Notes;

    private static long last
    {
        get => record.Last;
        set => record.Last = value;
    }

    private static bool closed
    {
        get => record.Closed;
        set => record.Closed = value;
    }

    private static long begun
    {
        get => record.Begun;
        set => record.Begun = value;
    }

    /// <summary>
    /// Opens the record (in Main): the first phase is the runtime's own start, up to this call (worked out in the
    /// summary, so that asking for the process start costs nothing on the way to the first frame).
    /// </summary>
    public static void Begin()
    {
        var fresh = new Record();
        fresh.Begun = fresh.Last = Stopwatch.GetTimestamp();
        fresh.Phases.Add(("runtime", double.NaN));
        lock (Gate)
        {
            record = fresh;
        }
    }

    private static readonly object Gate = new();

    /// <summary>True between <see cref="Begin"/> and the summary of the first frame.</summary>
    public static bool IsOpen => last != 0 && !closed;

    /// <summary>Ends the phase that ran since the previous one ended.</summary>
    public static void End(string name)
    {
        if (!IsOpen)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            phases.Add((name, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds));
            last = now;
        }
    }

    /// <summary>Times work done inside the current phase (summed per name); outside the record it just runs.</summary>
    public static T Note<T>(string name, Func<T> work)
    {
        if (!IsOpen)
        {
            return work();
        }

        var start = Stopwatch.GetTimestamp();
        var result = work();
        NoteElapsed(name, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result;
    }

    /// <summary>Notes work timed elsewhere, such as on a worker that ran beside the phases.</summary>
    public static void NoteElapsed(string name, double ms)
    {
        if (!IsOpen)
        {
            return;
        }

        lock (Gate)
        {
            var i = notes.FindIndex(n => n.Name == name);
            if (i < 0)
            {
                notes.Add((name, ms, 1));
            }
            else
            {
                notes[i] = (name, notes[i].Ms + ms, notes[i].Times + 1);
            }
        }
    }

    public static void Note(string name, Action work) => Note<bool>(name, () =>
    {
        work();
        return true;
    });

    /// <summary>
    /// "runtime 60 ms, host 40 ms, ... (within them: fonts 12 ms, ...)", and closes the record: later work is not
    /// start-up.
    /// </summary>
    public static string Summarize()
    {
        lock (Gate)
        {
            return SummarizeLocked();
        }
    }

    private static string SummarizeLocked()
    {
        if (phases.Count > 0 && phases[0].Name == "runtime" && double.IsNaN(phases[0].Ms))
        {
            phases[0] = ("runtime", SinceProcessStart() - Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
        }

        var sb = new StringBuilder();
        foreach (var (name, ms) in phases)
        {
            Append(sb, name, ms);
        }

        if (notes.Count > 0)
        {
            sb.Append(" (within them:");
            var first = true;
            foreach (var (name, ms, times) in notes)
            {
                sb.Append(first ? " " : ", ");
                first = false;
                sb.Append(name).Append(' ').Append(Format(ms)).Append(" ms");
                if (times > 1)
                {
                    sb.Append(" in ").Append(times).Append(" parts");
                }
            }

            sb.Append(')');
        }

        closed = true;
        return sb.ToString();
    }

    /// <summary>Milliseconds since the process started (NaN when the system does not tell).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            return OperatingSystem.IsLinux() ? LinuxSinceStart() : ProcessSinceStart();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception
            or IOException or FormatException or IndexOutOfRangeException or EntryPointNotFoundException or DllNotFoundException)
        {
            return double.NaN;
        }
    }

    // What the process class reads, without loading it (and the process-starting machinery it brings) into a game
    // that never starts a process: the start in clock ticks since boot, against the boot clock now.
    private static double LinuxSinceStart()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        // The name in parentheses may hold spaces; the fields after it start with the state (field 3); the start
        // is field 22.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var startTicks = long.Parse(fields[19], System.Globalization.CultureInfo.InvariantCulture);
        if (ClockGetTime(BootClock, out var now) != 0)
        {
            return double.NaN;
        }

        return (now.Seconds * 1000.0) + (now.Nanoseconds / 1e6) - (startTicks * 1000.0 / TicksPerSecond);
    }

    private static double ProcessSinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    // USER_HZ: fixed at 100 on Linux whatever the kernel's own tick.
    private const int TicksPerSecond = 100;

    private const int BootClock = 7;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec value);

    private static void Append(StringBuilder sb, string name, double ms)
    {
        if (sb.Length > 0)
        {
            sb.Append(", ");
        }

        sb.Append(name).Append(' ').Append(Format(ms)).Append(" ms");
    }

    private static string Format(double ms) => double.IsNaN(ms) ? "?" : ms.ToString("0", CultureInfo.InvariantCulture);
}
