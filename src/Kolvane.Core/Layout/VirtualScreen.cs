/*
 * Computes the strip of the screen used for layout, keeping the full height and narrowing the
 * width until height over width reaches the given percentage.
 */
namespace Kolvane.Core.Layout;

/// <summary>The virtual screen: the whole screen on tall displays, a centred strip with side margins on wide ones.</summary>
public static class VirtualScreen
{
    public static VirtualScreenRect Compute(float physicalWidth, float physicalHeight, float minimalYXRatioPercent)
    {
        // Inputs below 1 are raised to 1, which keeps zero out of both divisors.
        var width = MathF.Max(physicalWidth, 1f);
        var height = MathF.Max(physicalHeight, 1f);
        var ratio = MathF.Max(minimalYXRatioPercent, 1f);
        if (height / width * 100f >= ratio)
        {
            return new VirtualScreenRect(0f, 0f, width, height, width, height);
        }

        // At 1920 x 1080 and ratio 160 the strip is 675 wide, with a margin of 622.5 on either
        // side.
        var virtualWidth = MathF.Min(height * 100f / ratio, width);
        var margin = (width - virtualWidth) / 2f;
        return new VirtualScreenRect(margin, 0f, margin + virtualWidth, height, width, height);
    }

    public static VirtualScreenRect ComputeCurrent(float minimalYXRatioPercent) =>
        Compute(LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight, minimalYXRatioPercent);
}
