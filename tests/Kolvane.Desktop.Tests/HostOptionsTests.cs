/*
 * Checks how command-line words become a HostOptions, from two sides. HostOptionsTests calls
 * HostOptions.Parse directly and expects either filled options or an ArgumentException with a
 * message. GameCommandLineTests goes through the root command and CommandLineConventions.Run, with
 * string writers in place of the console. That lets its tests look at the exit code, both outputs
 * and whether the start callback ran. The callback only stores the options it is given, so no
 * window opens here.
 */
using Kolvane.Desktop.Hosting;

namespace Kolvane.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The options stand in one line so that one taking its neighbour's word would show. The
        // bare link comes right after --no-curtain, which has no value: were the flag to take the
        // next word, LaunchArgument would not hold the link.
        var o = HostOptions.Parse(["--data-dir", "d", "--frames", "300", "--screenshot", "s.png", "--seed", "42", "--density", "96.5", "--mode", "creator", "--size", "1280x720", "--ui-gallery", "--write-icon", "i.png", "--no-curtain", "kolvane:play?g=x"]);
        Assert.Equal("d", o.DataDir);
        Assert.Equal(300, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal(96.5f, o.Density);
        Assert.Equal("creator", o.Mode);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.SizeGiven);
        Assert.True(o.UiGallery);
        Assert.True(o.NoCurtain);
        Assert.Equal("kolvane:play?g=x", o.LaunchArgument);
        Assert.Equal("i.png", o.WriteIcon);
    }

    [Fact]
    public void Defaults_open_a_portrait_window()
    {
        var o = HostOptions.Parse([]);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // Width and height are filled in either way, so only SizeGiven tells the default size from
        // one asked for.
        Assert.False(o.SizeGiven);
        Assert.Null(o.Frames);
        Assert.Null(o.LaunchArgument);
        Assert.False(o.NoCurtain);
    }

    /// <summary>
    /// The cases cover a missing value, a number out of range, text that is no number, an unknown
    /// word, an unknown option and a second file. In --size, "100" has no height and "0x5" has a
    /// width of zero.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--seed", "x")]
    [InlineData("--density", "0")]
    [InlineData("--mode", "god")]
    [InlineData("--size", "100")]
    [InlineData("--size", "0x5")]
    [InlineData("--write-icon")]
    [InlineData("--bogus")]
    [InlineData("a.json", "b.json")]
    public void Bad_command_lines_are_refused_with_a_message(params string[] args) =>
        Assert.False(string.IsNullOrEmpty(Assert.Throws<ArgumentException>(() => HostOptions.Parse(args)).Message));
}

/// <summary>The game's command line as Main reads it: nothing of the game is made for help, version or a usage error.</summary>
public class GameCommandLineTests
{
    private static (int Code, string Output, string Error, HostOptions? Started) Run(params string[] args)
    {
        // Stays null unless the root command calls back, which makes a null Started the proof that
        // no game was started.
        HostOptions? started = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var root = HostOptions.CreateRoot(o =>
        {
            started = o;
            return 0;
        });
        var code = Kolvane.CommandLine.CommandLineConventions.Run("kolvane", root, args, output, error);
        return (code, output.ToString(), error.ToString(), started);
    }

    /// <summary>
    /// The last case puts a valid option before --help: help still wins and the size starts
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--size", "1280x720", "--help")]
    public void Help_is_usage_on_standard_output_and_starts_no_game(params string[] args)
    {
        var r = Run(args);
        Assert.Equal(0, r.Code);
        Assert.Null(r.Started);
        Assert.Equal("", r.Error);
        Assert.Contains("kolvane [<URL|FILE>] [options]", r.Output);
        Assert.Contains("--data-dir", r.Output);
    }

    [Fact]
    public void Version_is_kolvane_and_the_version_and_starts_no_game()
    {
        var r = Run("--version");
        Assert.Equal((0, "kolvane " + Kolvane.CommandLine.CommandLineConventions.ProductVersion + Environment.NewLine, ""), (r.Code, r.Output, r.Error));
        Assert.Null(r.Started);
    }

    /// <summary>
    /// Each row holds the arguments and a text that the first error line must contain. In
    /// --frames=-3 the equals sign ties -3 to the option, so the complaint must be about the number
    /// and not about an unknown option -3.
    /// </summary>
    public static TheoryData<string[], string> UsageErrors => new()
    {
        { new[] { "--bogus" }, "'--bogus'" },
        { new[] { "-x", "kolvane:play?g=1" }, "'-x'" },
        { new[] { "--frames", "0" }, "--frames takes a positive whole number, not 0" },
        { new[] { "--frames=-3" }, "--frames takes a positive whole number, not -3" },
        { new[] { "--size", "100" }, "--size takes WIDTHxHEIGHT in whole pixels, not 100" },
        { new[] { "--mode", "god" }, "--mode takes player or creator, not god" },
        { new[] { "--seed" }, "--seed" },
        { new[] { "a.json", "b.json" }, "'b.json'" },
    };

    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_usage_error_is_one_line_and_a_hint_with_exit_code_2_and_starts_no_game(string[] args, string named)
    {
        var r = Run(args);
        Assert.Equal(2, r.Code);
        Assert.Null(r.Started);
        Assert.Equal("", r.Output);
        // Dropping empty pieces keeps a closing line break from counting as a third line.
        var lines = r.Error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("kolvane: ", lines[0]);
        Assert.Contains(named, lines[0]);
        Assert.Equal("Try 'kolvane --help' for more information.", lines[1]);
    }

    /// <summary>
    /// Each row is the joined form and the spaced form of the same options. The second row also
    /// uses a colon and swaps the order, neither of which may matter.
    /// </summary>
    public static TheoryData<string[], string[]> SameMeaning => new()
    {
        { new[] { "--size=1280x720", "--seed=7", "--mode=creator" }, new[] { "--size", "1280x720", "--seed", "7", "--mode", "creator" } },
        { new[] { "--frames:3", "--data-dir=d" }, new[] { "--data-dir", "d", "--frames", "3" } },
    };

    [Theory]
    [MemberData(nameof(SameMeaning))]
    public void An_option_takes_its_value_after_equals_or_as_the_next_word(string[] joined, string[] apart)
    {
        var a = Run(joined);
        var b = Run(apart);
        Assert.Equal(0, a.Code);
        // Needed before the comparison: if both runs failed to start, two nulls would compare
        // equal. The comparison itself relies on HostOptions having value equality, since each run
        // parses its own instance.
        Assert.NotNull(a.Started);
        Assert.Equal(b.Started, a.Started);
    }

    /// <summary>
    /// After "--" a word with a leading dash is no longer an option. The other two cases need no
    /// "--", although some command-line parsers read a leading @ as a response file and a first
    /// word in square brackets as a directive.
    /// </summary>
    [Theory]
    [InlineData("--", "--help")]
    [InlineData("--", "-odd.kolvane.json")]
    [InlineData("@game.kolvane.json")]
    [InlineData("[diagram].kolvane.json")]
    public void What_the_desktop_hands_over_is_a_file_or_link_whatever_it_looks_like(params string[] args)
    {
        var r = Run(args);
        Assert.Equal(0, r.Code);
        Assert.Equal("", r.Error);
        Assert.Equal(args[^1], r.Started?.LaunchArgument);
    }
}
