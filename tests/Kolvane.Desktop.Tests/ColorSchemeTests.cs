/*
 * Checks how each platform's answer about its colour scheme becomes a nullable flag: true for
 * dark, false for light, null when the answer is not understood. The parsers get sample output
 * directly, so the tests run the same on any system. Command output may end in a newline, which
 * must not change the result.
 */
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

public sealed class ColorSchemeTests
{
    /// <summary>
    /// The number decides: 1 is dark, 2 and 0 are light, while an unknown number, a string or empty
    /// output gives null.
    /// </summary>
    [Theory]
    [InlineData("(<<uint32 1>>,)\n", true)] // Settings.Read wraps the value twice
    [InlineData("(<uint32 2>,)\n", false)] // ReadOne once
    [InlineData("(<<uint32 0>>,)", false)] // no preference reads as light
    [InlineData("(<<uint32 7>>,)", null)]
    [InlineData("(<<'dark'>>,)", null)]
    [InlineData("", null)]
    public void The_portals_answer_reads_as_a_preference(string output, bool? dark) =>
        Assert.Equal(dark, DesktopColorScheme.ParsePortalValue(output));

    /// <summary>
    /// Here 'default' counts as light, yet an error message that merely mentions the key stays
    /// null.
    /// </summary>
    [Theory]
    [InlineData("'prefer-dark'\n", true)]
    [InlineData("'prefer-light'", false)]
    [InlineData("'default'", false)]
    [InlineData("color-scheme: 'prefer-dark'", true)] // a line of gsettings monitor
    [InlineData("color-scheme: 'default'", false)]
    [InlineData("No such key \u201ccolor-scheme\u201d", null)]
    public void Gsettings_values_read_as_a_preference(string output, bool? dark) =>
        Assert.Equal(dark, DesktopColorScheme.ParseGsettingsValue(output));

    [Theory]
    [InlineData("/org/freedesktop/portal/desktop: org.freedesktop.portal.Settings.SettingChanged ('org.freedesktop.appearance', 'color-scheme', <uint32 1>)", true, true)]
    [InlineData("/org/freedesktop/portal/desktop: org.freedesktop.portal.Settings.SettingChanged ('org.freedesktop.appearance', 'color-scheme', <uint32 2>)", true, false)]
    // Another setting of the same namespace carries a number too; it must not switch the look.
    [InlineData("/org/freedesktop/portal/desktop: org.freedesktop.portal.Settings.SettingChanged ('org.freedesktop.appearance', 'contrast', <uint32 1>)", false, null)]
    [InlineData("/org/freedesktop/portal/desktop: org.freedesktop.portal.Settings.SettingChanged ('org.gnome.desktop.interface', 'color-scheme', <'prefer-dark'>)", false, null)]
    [InlineData("The name org.freedesktop.portal.Desktop is now owned by :1.7", false, null)]
    public void Only_the_colour_scheme_signal_counts(string line, bool relevant, bool? dark)
    {
        // The out flag tells whether the line concerns the colour scheme at all. The key name
        // alone is not enough: the same key in another namespace is irrelevant, even with a dark
        // value.
        Assert.Equal(dark, DesktopColorScheme.ParsePortalSignal(line, out var isRelevant));
        Assert.Equal(relevant, isRelevant);
    }

    /// <summary>
    /// The type matters as well as the value: the integer 0 means dark, but the string "0" is not
    /// converted and gives null, as a missing value does.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(null, null)]
    [InlineData("0", null)]
    public void Windows_apps_use_light_theme_zero_means_dark(object? value, bool? dark) =>
        Assert.Equal(dark, DesktopColorScheme.FromAppsUseLightTheme(value));

    /// <summary>
    /// Unlike the other sources, null is a real answer here and means light, so the expected value
    /// is a plain bool.
    /// </summary>
    [Theory]
    [InlineData("Dark\n", true)]
    [InlineData(null, false)] // the key is absent in light mode
    [InlineData("Light", false)]
    public void Macos_interface_style_dark_means_dark(string? output, bool dark) =>
        Assert.Equal(dark, DesktopColorScheme.FromAppleInterfaceStyle(output));
}
