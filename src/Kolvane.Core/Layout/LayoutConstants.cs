namespace Kolvane.Core.Layout;

/// <summary>The fixed numbers of the virtual screen, the scaled canvas and the font scale.</summary>
public static class LayoutConstants
{
    public const float CanvasReferenceWidth = 1080f;
    public const float CanvasReferenceHeight = 1920f;
    public const float CanvasMatchWidthOrHeight = 0.5f;
    public const float ReferenceDpi = 160f;
    public const float MinScale = 1.5f;
    public const float MaxScale = 3f;
    public const float FallbackScale = 2f;
    public const float DesignVirtualWidth = 400f;
    public const float MinVirtualScreenScale = 1f;
    public const float MenuButtonBaseFontSize = 22f;
}
