using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kolvane.CommandLine;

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

    /// <summary>Write the game's icon here and quit: PNG, SVG, ICO or ICNS by the file's ending.</summary>
    public string? WriteIcon { get; init; }

    /// <summary>The side in pixels of a PNG icon that <see cref="WriteIcon"/> writes.</summary>
    public int IconSize { get; init; } = 256;

    /// <summary>Register (or with false unregister) kolvane: links and game files for this user, and quit (Windows).</summary>
    public bool? Register { get; init; }

    /// <summary>A share URL, a kolvane: URL or a game file that launched the game.</summary>
    public string? LaunchArgument { get; init; }

    /// <summary>When set, every frame advances the clock by this many seconds instead of real time (tests).</summary>
    public double? VirtualFrameSeconds { get; init; }

    /// <summary>Reads the command line; throws <see cref="ArgumentException"/> with a one-line message on bad input.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        HostOptions? read = null;
        var result = CreateRoot(o =>
        {
            read = o;
            return 0;
        }).Parse(args, CommandLineConventions.Parsing);
        if (result.Errors.Count > 0 || CommandLineConventions.StrayOption(result) is not null)
        {
            throw new ArgumentException(CommandLineConventions.UsageMessage(result));
        }

        result.Invoke();
        return read ?? throw new ArgumentException("help or version asked, no game");
    }

    /// <summary>The game's command line; <paramref name="start"/> gets what it asked for and returns the exit code.</summary>
    public static RootCommand CreateRoot(Func<HostOptions, int> start)
    {
        var dataDir = new Option<string?>("--data-dir") { HelpName = "DIR", Description = "keep every file of the game below DIR" };
        var frames = new Option<int?>("--frames") { HelpName = "N", Description = "run N frames, then quit", CustomParser = r => PositiveInt(r, "--frames") };
        var screenshot = new Option<string?>("--screenshot") { HelpName = "FILE", Description = "save the last frame as PNG when the game ends" };
        var seed = new Option<ulong?>("--seed")
        {
            HelpName = "S",
            Description = "the same seed gives the same tasks",
            CustomParser = r => ulong.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : Error<ulong?>(r, "--seed takes a whole number, not " + Token(r)),
        };
        var density = new Option<float?>("--density")
        {
            HelpName = "DPI",
            Description = "the display's density, instead of what it reports",
            CustomParser = r => float.TryParse(Token(r), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 && float.IsFinite(d) ? d : Error<float?>(r, "--density takes a positive number, not " + Token(r)),
        };
        var mode = new Option<string?>("--mode")
        {
            HelpName = "player|creator",
            Description = "start in this mode",
            CustomParser = r => Token(r) is "player" or "creator" ? Token(r) : Error<string?>(r, "--mode takes player or creator, not " + Token(r)),
        };
        mode.CompletionSources.Add("player", "creator");
        var size = new Option<(int W, int H)?>("--size") { HelpName = "WxH", Description = "the window's size (else as it was last time)", CustomParser = Size };
        var noCurtain = new Option<bool>("--no-curtain") { Description = "start without the maker's curtain" };
        var uiGallery = new Option<bool>("--ui-gallery") { Description = "show the dialog toolkit's gallery" };
        var writeIcon = new Option<string?>("--write-icon") { HelpName = "FILE", Description = "write the game's icon (.png, .svg, .ico or .icns) and quit" };
        var iconSize = new Option<int?>("--icon-size") { HelpName = "PX", Description = "the side of a PNG icon (256 unless told)", CustomParser = r => PositiveInt(r, "--icon-size") };
        var register = new Option<bool>("--register") { Description = "open kolvane: links and .kolvane.json files with this game, for this user (Windows), and quit" };
        var unregister = new Option<bool>("--unregister") { Description = "undo --register and quit" };
        var launch = new Argument<string?>("URL|FILE") { Arity = ArgumentArity.ZeroOrOne, Description = "a share link, a kolvane: link or a game file to open" };

        var root = new RootCommand("Kolvane, a hex number puzzle.")
        {
            dataDir, frames, screenshot, seed, density, mode, size, noCurtain, uiGallery, writeIcon, iconSize, register, unregister, launch,
        };
        root.SetAction(r =>
        {
            var s = r.GetValue(size);
            return start(new HostOptions
            {
                DataDir = r.GetValue(dataDir),
                Frames = r.GetValue(frames),
                Screenshot = r.GetValue(screenshot),
                Seed = r.GetValue(seed),
                Density = r.GetValue(density),
                Mode = r.GetValue(mode),
                WindowWidth = s?.W ?? 540,
                WindowHeight = s?.H ?? 960,
                SizeGiven = s is not null,
                NoCurtain = r.GetValue(noCurtain),
                UiGallery = r.GetValue(uiGallery),
                WriteIcon = r.GetValue(writeIcon),
                IconSize = r.GetValue(iconSize) ?? 256,
                Register = r.GetValue(register) ? true : r.GetValue(unregister) ? false : null,
                LaunchArgument = r.GetValue(launch),
            });
        });
        return root.WithConventions("kolvane");
    }

    private static (int W, int H)? Size(ArgumentResult r)
    {
        var parts = Token(r).Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && w > 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && h > 0)
        {
            return (w, h);
        }

        return Error<(int, int)?>(r, "--size takes WIDTHxHEIGHT in whole pixels, not " + Token(r));
    }

    private static int? PositiveInt(ArgumentResult r, string name) =>
        int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : Error<int?>(r, name + " takes a positive whole number, not " + Token(r));

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    private static T? Error<T>(ArgumentResult r, string message)
    {
        r.AddError(message);
        return default;
    }
}
