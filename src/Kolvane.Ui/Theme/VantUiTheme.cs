/*
 * Holds the base values from which the game's palettes are made. Classic gathers most of them into
 * a VantUiPalette, which VantUiStyleProvider starts with and copies with changes to get the dark
 * and high-contrast forms. A value edited here therefore also reaches each derived palette that
 * does not override it. Colours left out of Classic stay the same in every style.
 */
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;

namespace Kolvane.Ui.Theme;

/// <summary>The fixed colours and sizes of the game's look; together they form the classic palette.</summary>
public static class VantUiTheme
{
    public static readonly Rgba PanelBackground = new(0.102f, 0.157f, 0.251f, 1f);
    /// <summary>
    /// The panel colour at 0.85 alpha; the two are separate literals, so change their first three
    /// channels together.
    /// </summary>
    public static readonly Rgba PanelBackgroundSemiTransparent = new(0.102f, 0.157f, 0.251f, 0.85f);
    public static readonly Rgba ModalOverlay = new(0f, 0f, 0f, 0.65f);
    /// <summary>
    /// Not part of the palette, so a change of style leaves it as it is.
    /// </summary>
    public static readonly Rgba BrandCurtainBackground = new(1f, 0.8667f, 0f, 1f);
    /// <summary>
    /// The dark palette overrides none of the title, body, dim, warning and field text colours, so
    /// an edit to these shows there too; both high-contrast forms set their own.
    /// </summary>
    public static readonly Rgba TitleText = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Rgba BodyText = new(0.92f, 0.92f, 0.92f, 1f);
    public static readonly Rgba BodyTextDim = new(0.78f, 0.78f, 0.8f, 1f);
    public static readonly Rgba WarningText = new(1f, 0.7f, 0.3f, 1f);
    public static readonly Rgba ButtonBackground = new(0.8078f, 0.8902f, 0.5922f, 1f);
    public static readonly Rgba ButtonBackgroundHover = new(0.78f, 0.92f, 0.38f, 1f);
    public static readonly Rgba ButtonBackgroundPressed = new(0.62f, 0.78f, 0.25f, 1f);
    /// <summary>
    /// Partly transparent, so what lies beneath affects the contrast of a disabled label; the
    /// derived palettes use opaque colours here.
    /// </summary>
    public static readonly Rgba ButtonBackgroundDisabled = new(0.55f, 0.6f, 0.45f, 0.6f);
    /// <summary>
    /// Dark text on a light button: by VantUiPalette.RelativeLuminance this is 0.165 against about
    /// 0.83 for ButtonBackground.
    /// </summary>
    public static readonly Rgba ButtonText = new(0.165f, 0.165f, 0.165f, 1f);
    public static readonly Rgba ButtonBorder = new(0.353f, 0.431f, 0.275f, 1f);
    public static readonly Rgba FieldBackground = new(0.071f, 0.11f, 0.176f, 1f);
    public static readonly Rgba FieldBorder = new(0.353f, 0.416f, 0.502f, 1f);
    public static readonly Rgba FieldText = new(0.92f, 0.92f, 0.92f, 1f);
    /// <summary>
    /// Outside the palette, like FieldFocusBorder below, so it has to stand out on the panels of
    /// every style.
    /// </summary>
    public static readonly Rgba KeyboardFocusRingColor = new(1f, 0.92f, 0.35f, 1f);

    /// <summary>A text field's border while it is selected.</summary>
    public static readonly Rgba FieldFocusBorder = new(0.75f, 0.88f, 1f, 1f);

    public const float FontSizeMessage = 14f;
    public const float ButtonMinHeightStandard = 56f;
    public const float FontSizeTitle = 36f;
    /// <summary>
    /// Also feeds the core layout, which reads the current palette's body size through
    /// LayoutEnvironment.PaletteBodyFontSize. No derived palette overrides a size, so this holds
    /// for all styles.
    /// </summary>
    public const float FontSizeBody = 22f;
    public const float FontSizeButton = 22f;
    public const float FontSizeRadio = 16f;
    public const float FontSizeTree = 16f;
    public const float TreeRowHeight = 81f;

    /// <summary>
    /// This group only forwards DialogLayoutPercents, so that widgets and the core layout work from
    /// the same numbers; change a value there, not here.
    /// </summary>
    public const float DialogButtonHeightPercent = DialogLayoutPercents.ButtonHeight;
    public const float DialogControlSpacingPercent = DialogLayoutPercents.ControlSpacing;
    public const float DialogTreeViewportHeightPercent = DialogLayoutPercents.TreeViewportHeight;
    public const float DialogPanelPaddingVerticalPercent = DialogLayoutPercents.PanelPaddingVertical;
    public const float DialogPanelPaddingHorizontalPercent = DialogLayoutPercents.PanelPaddingHorizontal;
    public const float DialogLabelRowHeightPercent = DialogLayoutPercents.LabelRowHeight;
    public const float DialogTitleRowHeightPercent = DialogLayoutPercents.TitleRowHeight;
    public const float DialogInputFieldHeightPercent = DialogLayoutPercents.InputFieldHeight;
    public const float DialogMessageHeightPercent = DialogLayoutPercents.MessageHeight;
    public const float DialogTreeRowHeightPercent = DialogLayoutPercents.TreeRowHeight;
    public const float DialogRadioButtonSizePercent = DialogLayoutPercents.RadioButtonSize;
    public const float DialogFontHeightRatio = DialogLayoutPercents.FontHeightRatio;
    public const float DialogBodyFontSizeOverButton = DialogLayoutPercents.BodyFontSizeOverButton;
    public const float DialogTitleFontSizeOverBody = DialogLayoutPercents.TitleFontSizeOverBody;
    public const float DialogLogoHeightPercent = DialogLayoutPercents.LogoHeight;
    /// <summary>
    /// CreateScrollableBody turns this into layout units through the dialog metrics to get the
    /// scroll area's first height.
    /// </summary>
    public const float DialogScrollBodyHeightPercent = DialogLayoutPercents.ScrollBodyHeight;

    /// <summary>
    /// Must stay below the colour fields: static initialisers run in textual order, and a field
    /// declared later would still be all zeros when copied here. The constants do not depend on
    /// that order. A palette property left out of this list would keep its default, such as a font
    /// size of 0, and pass it on to the derived palettes.
    /// </summary>
    public static VantUiPalette Classic { get; } = new()
    {
        PanelBackground = PanelBackground,
        PanelBackgroundSemiTransparent = PanelBackgroundSemiTransparent,
        ModalOverlay = ModalOverlay,
        TitleText = TitleText,
        BodyText = BodyText,
        BodyTextDim = BodyTextDim,
        WarningText = WarningText,
        ButtonBackground = ButtonBackground,
        ButtonBackgroundHover = ButtonBackgroundHover,
        ButtonBackgroundPressed = ButtonBackgroundPressed,
        ButtonBackgroundDisabled = ButtonBackgroundDisabled,
        ButtonText = ButtonText,
        ButtonBorder = ButtonBorder,
        FieldBackground = FieldBackground,
        FieldBorder = FieldBorder,
        FieldText = FieldText,
        ButtonTextDisabled = new Rgba(0.88f, 0.88f, 0.88f, 1f),
        FieldPlaceholderText = new Rgba(0.6f, 0.62f, 0.66f, 1f),
        Cells = Kolvane.Core.Config.CellScheme.Classic,
        ButtonMinHeightStandard = ButtonMinHeightStandard,
        FontSizeTitle = FontSizeTitle,
        FontSizeBody = FontSizeBody,
        FontSizeButton = FontSizeButton,
        FontSizeRadio = FontSizeRadio,
        FontSizeTree = FontSizeTree,
        FontSizeMessage = FontSizeMessage,
    };
}
