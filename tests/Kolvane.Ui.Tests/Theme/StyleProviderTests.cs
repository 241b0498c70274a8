/*
 * Covers how a style code becomes the palette in force and who is told about it. Codes arrive
 * directly, from game settings or, under "dynamic", from the desktop's preference through a
 * follower. ApplyStyleCode selects the palette, ApplyAndRefresh raises ThemeChanged, and the
 * follower holds a desktop change back until Deliver is called. The provider's style and listeners
 * outlive a test instance, so they are reset before and after each case.
 */
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Theme;

namespace Kolvane.Ui.Tests.Theme;

public sealed class StyleProviderTests : IDisposable
{
    /// <summary>
    /// Puts the classic style in force and drops old listeners, the starting point that the tests
    /// below count on.
    /// </summary>
    public StyleProviderTests() => VantUiStyleProvider.Reset();

    public void Dispose() => VantUiStyleProvider.Reset();

    [Theory]
    [InlineData("classic", "classic", true)]
    [InlineData("dark", "dark", false)]
    [InlineData("dynamic", "dynamic", true)] // no desktop preference: light
    [InlineData("Dark", "classic", true)] // codes match exactly
    [InlineData("neon", "classic", true)]
    [InlineData("", "classic", true)]
    [InlineData(null, "classic", true)]
    public void Style_codes_select_palettes(string? code, string stored, bool classicPalette)
    {
        // An unknown code is stored as "classic" and not as it was typed, so the stored code and
        // the palette agree.
        VantUiStyleProvider.ApplyStyleCode(code);
        Assert.Equal(stored, VantUiStyleProvider.CurrentStyleCode);
        Assert.Equal(classicPalette, VantUiStyleProvider.Current == VantUiTheme.Classic);
    }

    [Fact]
    public void Settings_put_their_own_style_into_force_and_refresh_tells_listeners()
    {
        VantUiStyleProvider.ApplyFromGameSettings(new Kolvane.Core.Config.GameSettings { UiStyleCode = "dark" });
        Assert.Equal("dark", VantUiStyleProvider.CurrentStyleCode);
        Assert.NotEqual(VantUiTheme.PanelBackground, VantUiStyleProvider.Current.PanelBackground);
        // An unknown code replaces "dark" with classic; it does not leave the earlier style
        // standing.
        VantUiStyleProvider.ApplyFromGameSettings(new Kolvane.Core.Config.GameSettings { UiStyleCode = "neon" });
        Assert.Equal("classic", VantUiStyleProvider.CurrentStyleCode);
        VantUiStyleProvider.ApplyStyleCode("dynamic");
        // Null settings also lead back to classic, here from "dynamic", so the starting style must
        // differ for the check to mean anything.
        VantUiStyleProvider.ApplyFromGameSettings(null);
        Assert.Equal("classic", VantUiStyleProvider.CurrentStyleCode);
        Assert.Equal(VantUiTheme.Classic, VantUiStyleProvider.Current);

        var calls = 0;
        // Subscribed only now, so the count covers the refresh alone. One notice is due even
        // though the style has not changed since.
        VantUiStyleProvider.ThemeChanged += () => calls++;
        VantUiStyleProvider.ApplyAndRefresh();
        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task Each_game_has_its_own_style_and_listeners()
    {
        var heard = 0;
        VantUiStyleProvider.ThemeChanged += () => heard++;
        // The context set inside the task holds for that task's flow only. The caller keeps its
        // own style and its listener hears nothing of the refresh in there, as the checks after
        // the await show.
        var other = await Task.Run(() =>
        {
            // Another game in the same process, as tests side by side are.
            Kolvane.Platform.PlatformContext.Current = new Kolvane.Platform.PlatformContext(Kolvane.Platform.PlatformPorts.InMemory(), new Kolvane.Platform.ManualClock());
            VantUiStyleProvider.ApplyStyleCode("dark");
            VantUiStyleProvider.ApplyAndRefresh();
            return VantUiStyleProvider.CurrentStyleCode;
        });
        Assert.Equal("dark", other);
        Assert.Equal("classic", VantUiStyleProvider.CurrentStyleCode);
        Assert.Equal(0, heard);
        // Shows that the listener was live all along, so the zero above came from the separation
        // and not from a lost subscription.
        VantUiStyleProvider.ApplyAndRefresh();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Derived_palettes_keep_the_classic_sizes_and_readable_buttons()
    {
        // Walks the provider's own list, so a newly supported code is checked without touching
        // this test. The code doubles as the failure message to tell which style broke.
        foreach (var code in VantUiStyleProvider.SupportedStyleCodes)
        {
            VantUiStyleProvider.ApplyStyleCode(code);
            var p = VantUiStyleProvider.Current;
            Assert.Equal(22f, p.FontSizeBody);
            Assert.Equal(56f, p.ButtonMinHeightStandard);
            // Dark text on a light button, light text on a dark panel.
            Assert.True(VantUiPalette.RelativeLuminance(p.ButtonBackground) - VantUiPalette.RelativeLuminance(p.ButtonText) > 0.4f, code);
            Assert.True(VantUiPalette.RelativeLuminance(p.BodyText) - VantUiPalette.RelativeLuminance(p.PanelBackground) > 0.5f, code);
        }
    }

    [Fact]
    public void The_classic_palette_is_the_theme_and_the_font_fallback_follows_it()
    {
        var classic = VantUiTheme.Classic;
        Assert.Equal(new Rgba(0.8078f, 0.8902f, 0.5922f, 1f), classic.ButtonBackground);
        Assert.Equal(0.85f, classic.PanelBackgroundSemiTransparent.A);
        Assert.Equal(14f, classic.FontSizeMessage);
        // The weights add up to 1, so a grey of 0.5 has a luminance of 0.5. The channels are
        // weighted as they are, with no gamma step.
        Assert.Equal(0.299f * 0.5f + 0.587f * 0.5f + 0.114f * 0.5f, VantUiPalette.RelativeLuminance(new Rgba(0.5f, 0.5f, 0.5f)), 5);
        // The layout code must arrive at the same body size as the classic palette, or text would
        // be measured at another size than it is drawn.
        Assert.Equal(22f, LayoutEnvironment.PaletteBodyFontSize());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(null, true)]
    public void Dynamic_takes_the_desktops_preference(bool? prefersDark, bool classicPalette)
    {
        // The follower has to exist before "dynamic" is applied, as it supplies the preference. A
        // null preference counts as light.
        using var follower = new DesktopSchemeFollower(new Kolvane.Platform.Testing.FixedColorScheme(prefersDark));
        VantUiStyleProvider.ApplyStyleCode("dynamic");

        // The stored code stays "dynamic" and is not replaced by the palette it resolved to, so
        // later desktop changes can still apply.
        Assert.Equal("dynamic", VantUiStyleProvider.CurrentStyleCode);
        Assert.Equal(classicPalette ? VantUiTheme.Classic : VantUiStyleProvider.DarkPalette, VantUiStyleProvider.Current);
    }

    [Fact]
    public void A_change_of_the_desktop_reaches_the_screens_on_the_next_frame_only_under_dynamic()
    {
        var desktop = new Kolvane.Platform.Testing.FixedColorScheme(false);
        using var follower = new DesktopSchemeFollower(desktop);
        var refreshes = 0;
        VantUiStyleProvider.ThemeChanged += () => refreshes++;
        VantUiStyleProvider.ApplyStyleCode("dynamic");

        // Set only announces the change. The palette switches in Deliver, which lets the caller
        // choose the moment in the frame.
        desktop.Set(true);
        Assert.Equal(VantUiTheme.Classic, VantUiStyleProvider.Current); // noted, not yet in force
        follower.Deliver();
        Assert.Equal(VantUiStyleProvider.DarkPalette, VantUiStyleProvider.Current);
        Assert.Equal(1, refreshes);

        follower.Deliver(); // nothing new: nothing redone
        desktop.Set(true);
        follower.Deliver(); // announced, but the look is the same
        Assert.Equal(1, refreshes);

        // Under a fixed style the desktop may flip both ways and Deliver still changes nothing:
        // the palette, the listener's count and the follower's own count all stay put.
        VantUiStyleProvider.ApplyStyleCode("classic");
        desktop.Set(false);
        desktop.Set(true);
        follower.Deliver();
        Assert.Equal(VantUiTheme.Classic, VantUiStyleProvider.Current);
        Assert.Equal(1, refreshes);
        Assert.Equal(1, follower.Refreshes);
    }

    [Fact]
    public void A_disposed_follower_hears_no_more()
    {
        var desktop = new Kolvane.Platform.Testing.FixedColorScheme(false);
        var follower = new DesktopSchemeFollower(desktop);
        // With "dynamic" in force a live follower would refresh on this change, so the zero below
        // is due to the disposal. Calling Deliver afterwards is allowed and does nothing.
        VantUiStyleProvider.ApplyStyleCode("dynamic");
        follower.Dispose();

        desktop.Set(true);
        follower.Deliver();

        Assert.Equal(0, follower.Refreshes);
    }
}
