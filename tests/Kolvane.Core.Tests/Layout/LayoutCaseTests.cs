/*
 * Checks the arithmetic of screen strips, canvas scale, dialog metrics and font sizes, mostly as a
 * table of small computations with expected numbers. Layout_arithmetic installs a screen of the
 * row's density in PlatformServices and only then runs the row's delegate, so computations that
 * ask the platform see that screen. The other tests cover the overloads that read the current
 * screen and the fitting of a background sprite to the strip. PlatformServices is static, so it is
 * reset before and after each test.
 */
using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Layout;

public sealed class LayoutCaseTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so this runs before every
    /// row and no row sees the screen another one installed.
    /// </summary>
    public LayoutCaseTests() => PlatformServices.ResetToDefaults();

    /// <summary>
    /// Runs after a failed assertion too, so a replaced screen does not stay behind for later
    /// tests.
    /// </summary>
    public void Dispose() => PlatformServices.ResetToDefaults();

    /// <summary>Each case: a name, the density the screen reports, what to compute, the expected value.</summary>
    public static TheoryData<string, float, Func<float>, float> Cases => new()
    {
        // A tall screen is its own virtual screen; the reference size has canvas scale 1.
        { "1080x1920 r150: full width, left", 160, () => VirtualScreen.Compute(1080, 1920, 150).Left, 0 },
        { "1080x1920 r150: full width, right", 160, () => VirtualScreen.Compute(1080, 1920, 150).Right, 1080 },
        { "1080x1920 r150: no margins", 160, () => VirtualScreen.Compute(1080, 1920, 150).UsesSideMargins ? 1 : 0, 0 },
        { "1080x1920: canvas scale 1", 160, () => VirtualScreenMetrics.ComputeCanvasScaleFactor(1080, 1920), 1 },
        { "1080x1920 r150: button height", 160, () => DialogLayoutMetrics.Compute(150, 1080, 1920).ButtonHeight, 134.4f },
        { "1080x1920 r150: spacing", 160, () => DialogLayoutMetrics.Compute(150, 1080, 1920).Spacing, 19.2f },

        // A wide screen gets a centred strip.
        { "2000x1200 r150: virtual width", 160, () => VirtualScreen.Compute(2000, 1200, 150).Width, 800 },
        { "2000x1200 r150: left", 160, () => VirtualScreen.Compute(2000, 1200, 150).Left, 600 },
        { "2000x1200 r150: right", 160, () => VirtualScreen.Compute(2000, 1200, 150).Right, 1400 },
        { "2000x1200 r150: margins", 160, () => VirtualScreen.Compute(2000, 1200, 150).UsesSideMargins ? 1 : 0, 1 },
        { "2000x1200 r150: right margin", 160, () => VirtualScreen.Compute(2000, 1200, 150).RightMarginWidth, 600 },
        { "2000x1200 r150: normalised left", 160, () => VirtualScreen.Compute(2000, 1200, 150).NormalizedLeft, 0.3f },
        { "2000x1200 r150: normalised right", 160, () => VirtualScreen.Compute(2000, 1200, 150).NormalizedRight, 0.7f },
        { "2000x1200 r150: top is full height", 160, () => VirtualScreen.Compute(2000, 1200, 150).Top, 1200 },
        { "2000x1200 r150: padding is width of strip", 160, () => DialogLayoutMetrics.Compute(150, 2000, 1200).PanelPaddingHorizontal, 15.12f },
        { "2000x1200 r150: button height over canvas scale", 160, () => DialogLayoutMetrics.Compute(150, 2000, 1200).ButtonHeight, 84f / MathF.Sqrt(2000f / 1080 * 1200f / 1920) },
        { "2000x1200: width px of half the strip", 160, () => VirtualScreenMetrics.WidthPx(50, 150, 2000, 1200), 400 },
        { "2000x1200: height px ignores ratio", 160, () => VirtualScreenMetrics.HeightPx(50, 150, 2000, 1200), 600 },
        { "height canvas units", 160, () => VirtualScreenMetrics.HeightCanvasUnits(10), 192 },

        // Degenerate input is clamped, never divided by.
        { "0x0 r0: clamps to a 1x1 full screen", 160, () => VirtualScreen.Compute(0, 0, 0).Right, 1 },
        { "-5x-5: canvas scale of a 1x1 screen", 160, () => VirtualScreenMetrics.ComputeCanvasScaleFactor(-5, -5), MathF.Sqrt(1f / 1080 / 1920) },
        { "3000x100 r150: strip left", 160, () => VirtualScreen.Compute(3000, 100, 150).Left, (3000 - 100 * 100f / 150) / 2 },
        { "0x0: width canvas units with no width", 160, () => VirtualScreenMetrics.WidthCanvasUnits(50, default), 0 },

        // Canvas scale is the geometric mean of both ratios.
        { "540x960: canvas scale", 160, () => VirtualScreenMetrics.ComputeCanvasScaleFactor(540, 960), 0.5f },
        { "1280x720: canvas scale", 160, () => VirtualScreenMetrics.ComputeCanvasScaleFactor(1280, 720), MathF.Sqrt(1280f / 1080 * 720f / 1920) },

        // Density scale and font sizes.
        { "density 0: fallback scale", 0, () => MobileUiDpiScale.ComputeScale(), 2 },
        { "density 0: button font 44", 0, () => MobileUiFontScale.ScaledTmpFontSize(22), 44 },
        { "density 640: scale clamps to 3", 640, () => MobileUiDpiScale.ComputeScale(), 3 },
        { "density 640: font capped at 56", 640, () => MobileUiFontScale.ScaledTmpFontSize(22), 56 },
        { "density 96: scale clamps to 1.5", 96, () => MobileUiDpiScale.ComputeScale(), 1.5f },
        { "density 96: font 33", 96, () => MobileUiFontScale.ScaledTmpFontSize(22), 33 },
        { "density 320: 22 x 2", 320, () => MobileUiFontScale.ScaledTmpFontSize(22), 44 },
        { "scale below 1.35 grows to 1.35 x base", 160, () => MobileUiFontScale.ScaledTmpFontSize(10, 1f), 13.5f },
        { "base 0 uses the palette body size", 0, () => MobileUiFontScale.ScaledTmpFontSize(0), 44 },
        { "metrics: body is button + 2", 0, () => DialogLayoutMetrics.Compute(100, 1080, 1920).BodyFontSize, 46 },
        { "metrics: title is body + 2", 0, () => DialogLayoutMetrics.Compute(100, 1080, 1920).TitleFontSize, 48 },
        { "metrics: radio is body", 0, () => DialogLayoutMetrics.Compute(100, 1080, 1920).RadioFontSize, 46 },
        { "drop-down item: ceiling of body + spacing", 0, () => MobileUiFontScale.ScaledDropdownItemHeight(DialogLayoutMetrics.Compute(100, 1080, 1920)), 66 },
        { "drop-down item from base and padding", 0, () => MobileUiFontScale.ScaledDropdownItemHeight(22, 4.2f), 49 },
        { "tree row is its metric", 0, () => MobileUiFontScale.ScaledTreeRowHeight(DialogLayoutMetrics.Compute(100, 1080, 1920)), 67.2f },

        // Font size from a control's height, bounded by the virtual screen.
        { "control height 40 gives 16.5", 0, () => MobileUiFontScale.FontSizeFromControlHeight(40), 16.5f },
        { "control height 100 gives 32", 0, () => MobileUiFontScale.FontSizeFromControlHeight(100, 100, 1080, 1920), 32 },
        { "control height 200 capped by the virtual screen", 0, () => MobileUiFontScale.FontSizeFromControlHeight(200, 100, 1080, 1920), 44 },
        { "virtual screen font: narrow strip floors at 29.7", 96, () => MobileUiFontScale.ScaledTmpFontSizeForVirtualScreen(100, 540, 960), 29.7f },
        { "virtual screen scale: narrow strip clamps to 1", 96, () => MobileUiDpiScale.ComputeScaleForVirtualScreen(100, 200, 400), 1 },
        { "virtual screen scale: by density", 0, () => MobileUiDpiScale.ComputeScaleForVirtualScreen(100, 1080, 1920), 2 },
        { "virtual screen font: sizes 0 use the current screen", 0, () => MobileUiFontScale.ScaledTmpFontSizeForVirtualScreen(100, 0, 0), 44 },

        // Instance heights use the metrics' own ratio.
        { "metrics height units at 2000x1200", 160, () => DialogLayoutMetrics.Compute(150, 2000, 1200).HeightLayoutUnits(10, 2000, 1200), 120f / MathF.Sqrt(2000f / 1080 * 1200f / 1920) },
    };

    /// <summary>
    /// Rows can be recomputed by hand. At 2000 x 1200 with ratio 150 the strip is 1200 * 100 / 150
    /// = 800 wide, which leaves 600 on each side and puts its edges at 0.3 and 0.7 of the width.
    /// The canvas scale there is the square root of 2000/1080 * 1200/1920, about 1.076, so a button
    /// of 84 pixels, 7 percent of the height, becomes about 78.1 canvas units. At 1080 x 1920 the
    /// scale is 1 and the same 7 percent stays 134.4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Layout_arithmetic(string name, float dpi, Func<float> compute, float expected)
    {
        // The size stays at 1080 x 1920 and only the density varies; rows that pass a width and
        // height use those. Density 0 falls back to scale 2, so a base of 22 gives 44. Density 96
        // is raised to 1.5 and gives 33, while 640 is held to 3, and the resulting 66 is capped at
        // 56. Heights build on these: body size 46 plus spacing 19.2 is 65.2, which rounds up to a
        // drop-down item of 66.
        PlatformServices.Screen = new FixedScreen(1080, 1920, dpi);
        // The rows hold delegates rather than finished values because the table is built before
        // the screen is set; a value computed there would have used another density.
        var actual = compute();
        // An absolute tolerance, since several results are not exact in float: the strip of a 3000
        // x 100 screen is 66.67 wide and starts at 1466.67. The row's name goes into the message
        // because a delegate does not show what it computes.
        Assert.True(MathF.Abs(actual - expected) < 0.01f, $"{name}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The overloads without a size must give the same result as passing the platform screen's size
    /// by hand. Both sides are computed separately, so these assertions rely on the two result
    /// types comparing by value.
    /// </summary>
    [Fact]
    public void Current_screen_is_the_platform_screen()
    {
        // The size differs from the 1080 x 1920 used by the table and is wider than tall, so a
        // result that ignored the installed screen would show.
        PlatformServices.Screen = new FixedScreen(2000, 1200, 160);
        Assert.Equal(VirtualScreen.Compute(2000, 1200, 150), VirtualScreenMetrics.GetCurrent(150));
        // Mind the argument order: DialogLayoutMetrics.Compute takes the ratio first,
        // VirtualScreen.Compute takes it last. With plain numbers a swap can go unnoticed by the
        // compiler.
        Assert.Equal(DialogLayoutMetrics.Compute(150, 2000, 1200), DialogLayoutMetrics.Compute(150));
    }

    [Fact]
    public void Background_covers_the_virtual_screen()
    {
        // The orthographic size is half the visible height in world units, so 6 makes 1200 pixels
        // 12 units high, or 100 pixels to a unit.
        var camera = new Camera2D { ScreenWidth = 2000, ScreenHeight = 1200, OrthographicSize = 6 };
        var background = new SceneObject("Background");
        VirtualScreenWorldLayout.FitSpriteToVirtualScreen(background, camera, 150);
        // 100 pixels a unit: the 800-pixel strip in the middle is 8 x 12 units around the camera.
        Assert.Equal(Vector2.Zero, background.WorldPosition);
        Assert.Equal(new Vector2(8, 12), background.LocalScale);

        // A missing background must be passed over without an exception; the call itself is the
        // check.
        VirtualScreenWorldLayout.FitSpriteToVirtualScreen(null, camera, 150);
        // The scale (3, 3) is neither the default nor the (8, 12) of a fitted sprite, so any write
        // to it would be seen when the camera is missing.
        var untouched = new SceneObject("Other") { LocalScale = new Vector2(3, 3) };
        VirtualScreenWorldLayout.FitSpriteToVirtualScreen(untouched, null, 150);
        Assert.Equal(new Vector2(3, 3), untouched.LocalScale);
    }
}
