using System.Globalization;

namespace Kolvane.Desktop.Hosting;

/// <summary>What the command line asked of the host.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }

    /// <summary>Run this many frames, then quit (for scripted runs and CI).</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last drawn frame as PNG here when the game ends.</summary>
    public string? Screenshot { get; init; }

    public ulong? Seed { get; init; }

    /// <summary>Display density in DPI, overriding what the display reports.</summary>
    public float? Density { get; init; }

    public string? Mode { get; init; }

    public bool UiGallery { get; init; }

    /// <summary>Start without the curtain's hold and rise; the start-up's steps still run.</summary>
    public bool NoCurtain { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>True when the command line named the window size; else the size the window last had is used.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Write the game's icon as a PNG file here and quit (the desktop entry installs it).</summary>
    public string? WriteIcon { get; init; }

    /// <summary>A share URL, a kolvane: URL or a game file that launched the game.</summary>
    public string? LaunchArgument { get; init; }

    /// <summary>When set, every frame advances the clock by this many seconds instead of real time (tests).</summary>
    public double? VirtualFrameSeconds { get; init; }

    public const string Usage =
        "usage: Kolvane [--data-dir DIR] [--frames N] [--screenshot FILE] [--seed S] [--density DPI] " +
        "[--mode player|creator] [--size WxH] [--no-curtain] [--ui-gallery] [--write-icon FILE] [URL|FILE]";

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            o = a switch
            {
                "--data-dir" => o with { DataDir = Value() },
                "--frames" => o with { Frames = PositiveInt(a, Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--seed" => o with { Seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : throw new ArgumentException("--seed takes a whole number") },
                "--density" => o with { Density = float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : throw new ArgumentException("--density takes a positive number") },
                "--mode" => o with { Mode = Value() is "player" or "creator" ? args[i] : throw new ArgumentException("--mode takes player or creator") },
                "--size" => WithSize(o, Value()),
                "--ui-gallery" => o with { UiGallery = true },
                "--no-curtain" => o with { NoCurtain = true },
                "--write-icon" => o with { WriteIcon = Value() },
                _ when a.StartsWith("--", StringComparison.Ordinal) => throw new ArgumentException($"unknown option {a}"),
                _ when o.LaunchArgument is null => o with { LaunchArgument = a },
                _ => throw new ArgumentException("only one URL or file can be opened"),
            };
        }

        return o;
    }

    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} takes a positive whole number");

    private static HostOptions WithSize(HostOptions o, string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2)
        {
            throw new ArgumentException("--size takes WIDTHxHEIGHT");
        }

        var w = PositiveInt("--size", parts[0]);
        var h = PositiveInt("--size", parts[1]);
        return o with { WindowWidth = w, WindowHeight = h, SizeGiven = true };
    }
}
