using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;

namespace Kolvane.Ui.Theme;

/// <summary>
/// The palette in force and its style code. "dark" and "dynamic" are derived from the classic palette. The scene
/// puts the style of the settings into force at the start and at each change; screens recolour on <see cref="ThemeChanged"/>.
/// </summary>
public static class VantUiStyleProvider
{
    public const string DefaultStyleCode = "classic";

    public static IReadOnlyList<string> SupportedStyleCodes => GameSettings.SupportedUiStyleCodes;

    static VantUiStyleProvider()
    {
        LayoutEnvironment.PaletteBodyFontSize = () => Current.FontSizeBody;
    }

    public static event Action? ThemeChanged;

    public static VantUiPalette Current { get; private set; } = VantUiTheme.Classic;

    public static string CurrentStyleCode { get; private set; } = DefaultStyleCode;

    public static void ApplyStyleCode(string? code)
    {
        CurrentStyleCode = GameSettings.NormalizeUiStyleCode(code);
        Current = CurrentStyleCode switch
        {
            "dark" => Dark,
            "dynamic" => Dynamic,
            _ => VantUiTheme.Classic,
        };
    }

    /// <summary>The style the settings hold (classic without settings); screens hear of it through <see cref="ApplyAndRefresh"/>.</summary>
    public static void ApplyFromGameSettings(GameSettings? settings) => ApplyStyleCode(settings?.UiStyleCode ?? DefaultStyleCode);

    public static void ApplyAndRefresh() => ThemeChanged?.Invoke();

    /// <summary>Back to the classic palette with no listeners (tests).</summary>
    public static void Reset()
    {
        DesktopPrefersDark = null;
        ApplyStyleCode(DefaultStyleCode);
        ThemeChanged = null;
    }

    /// <summary>Near-black panels and fields, muted buttons with dark labels, and the dark board.</summary>
    public static VantUiPalette DarkPalette { get; } = VantUiTheme.Classic with
    {
        PanelBackground = new Rgba(0.07f, 0.075f, 0.09f, 1f),
        PanelBackgroundSemiTransparent = new Rgba(0.07f, 0.075f, 0.09f, 0.9f),
        ModalOverlay = new Rgba(0f, 0f, 0f, 0.75f),
        ButtonBackground = new Rgba(0.62f, 0.72f, 0.45f, 1f),
        ButtonBackgroundHover = new Rgba(0.55f, 0.68f, 0.32f, 1f),
        ButtonBackgroundPressed = new Rgba(0.48f, 0.6f, 0.3f, 1f),
        ButtonBackgroundDisabled = new Rgba(0.3f, 0.33f, 0.28f, 1f),
        ButtonText = new Rgba(0.1f, 0.1f, 0.1f, 1f),
        ButtonTextDisabled = new Rgba(0.75f, 0.75f, 0.75f, 1f),
        ButtonBorder = new Rgba(0.42f, 0.5f, 0.32f, 1f),
        FieldBackground = new Rgba(0.03f, 0.035f, 0.045f, 1f),
        FieldBorder = new Rgba(0.35f, 0.38f, 0.42f, 1f),
        Cells = CellScheme.Dark,
    };

    /// <summary>Where "dynamic" looks for the desktop's light or dark preference; none means light.</summary>
    public static Func<bool>? DesktopPrefersDark { get; set; }

    // "dynamic" is the classic look on a light desktop and the dark one on a dark desktop.
    private static VantUiPalette Dark => DarkPalette;

    private static VantUiPalette Dynamic => DesktopPrefersDark?.Invoke() == true ? DarkPalette : VantUiTheme.Classic;
}
