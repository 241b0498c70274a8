/*
 * Checks how HostOptions.Parse turns a command line into settings: one line with many options, an
 * empty line for the defaults, and a set of lines that must throw.
 */
using Kolvane.Desktop.Hosting;

namespace Kolvane.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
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
        // The argument without leading dashes belongs to no option and becomes the launch
        // argument.
        Assert.Equal("kolvane:play?g=x", o.LaunchArgument);
        Assert.Equal("i.png", o.WriteIcon);
    }

    [Fact]
    public void Defaults_open_a_portrait_window()
    {
        var o = HostOptions.Parse([]);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // SizeGiven separates a size the user asked for from the default, which the width and
        // height alone cannot do.
        Assert.False(o.SizeGiven);
        Assert.Null(o.Frames);
        Assert.Null(o.LaunchArgument);
        Assert.False(o.NoCurtain);
    }

    /// <summary>
    /// Covers a missing value, numbers out of range or unreadable, an unknown mode, a malformed or
    /// zero size, an unknown option, and a second launch argument where one is allowed.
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
