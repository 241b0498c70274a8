using Kolvane.Platform.Scene;

namespace Kolvane.Ui.Theme;

/// <summary>The colours and base sizes every screen draws with; one palette is current at a time.</summary>
public readonly record struct VantUiPalette
{
    public Rgba PanelBackground { get; init; }
    public Rgba PanelBackgroundSemiTransparent { get; init; }
    public Rgba ModalOverlay { get; init; }
    public Rgba TitleText { get; init; }
    public Rgba BodyText { get; init; }
    public Rgba BodyTextDim { get; init; }
    public Rgba WarningText { get; init; }
    public Rgba ButtonBackground { get; init; }
    public Rgba ButtonBackgroundHover { get; init; }
    public Rgba ButtonBackgroundPressed { get; init; }
    public Rgba ButtonBackgroundDisabled { get; init; }
    public Rgba ButtonText { get; init; }
    public Rgba ButtonBorder { get; init; }
    public Rgba FieldBackground { get; init; }
    public Rgba FieldBorder { get; init; }
    public Rgba FieldText { get; init; }

    /// <summary>A disabled button's label; opaque, so it keeps its contrast on the disabled background.</summary>
    public Rgba ButtonTextDisabled { get; init; }

    /// <summary>An empty field's hint text.</summary>
    public Rgba FieldPlaceholderText { get; init; }

    /// <summary>The board's cell looks and field backgrounds under this palette.</summary>
    public Kolvane.Core.Config.CellScheme Cells { get; init; }
    public float ButtonMinHeightStandard { get; init; }
    public float FontSizeTitle { get; init; }
    public float FontSizeBody { get; init; }
    public float FontSizeButton { get; init; }
    public float FontSizeRadio { get; init; }
    public float FontSizeTree { get; init; }
    public float FontSizeMessage { get; init; }

    /// <summary>
    /// Weighted brightness that ignores alpha. The weights add up to 1, so black gives 0 and white
    /// 1; the classic panel background gives about 0.15.
    /// </summary>
    public static float RelativeLuminance(Rgba c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
