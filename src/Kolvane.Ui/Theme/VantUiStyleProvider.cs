using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;

namespace Kolvane.Ui.Theme;

/// <summary>
/// The palette in force and its style code. "dark" is derived from the classic palette, "dynamic" is either of
/// them as the desktop prefers, and each has a high-contrast form. The scene
/// puts the style of the settings into force at the start and at each change; screens recolour on <see cref="ThemeChanged"/>.
/// Each game has its own: games side by side in one process (tests) neither see nor recolour each other's screens.
/// </summary>
public static class VantUiStyleProvider
{
    public const string DefaultStyleCode = "classic";

    public static IReadOnlyList<string> SupportedStyleCodes => GameSettings.SupportedUiStyleCodes;

    static VantUiStyleProvider()
    {
        LayoutEnvironment.PaletteBodyFontSize = () => Current.FontSizeBody;
    }

    private static Style Game => Kolvane.Platform.PlatformContext.Current.Slot(() => new Style());

    public static event Action? ThemeChanged
    {
        add => Game.ThemeChanged += value;
        remove => Game.ThemeChanged -= value;
    }

    public static VantUiPalette Current => Game.Palette;

    public static string CurrentStyleCode => Game.Code;

    /// <summary>Whether the palettes' high-contrast forms are wanted; read at each <see cref="ApplyStyleCode"/>.</summary>
    public static bool HighContrast => Game.HighContrast;

    /// <summary>Where "dynamic" looks for the desktop's light or dark preference; none means light.</summary>
    public static Func<bool>? DesktopPrefersDark
    {
        get => Game.DesktopPrefersDark;
        set => Game.DesktopPrefersDark = value;
    }

    public static void ApplyStyleCode(string? code)
    {
        var style = Game;
        style.Code = GameSettings.NormalizeUiStyleCode(code);
        var dark = style.Code switch
        {
            "dark" => true,
            "dynamic" => style.DesktopPrefersDark?.Invoke() == true,
            _ => false,
        };
        style.Palette = (dark, style.HighContrast) switch
        {
            (true, true) => DarkHighContrastPalette,
            (true, false) => DarkPalette,
            (false, true) => ClassicHighContrastPalette,
            _ => VantUiTheme.Classic,
        };
    }

    /// <summary>
    /// The high-contrast choice changed (a setting of the device): the style in force is resolved again and every
    /// screen recolours. Returns false when it was already so.
    /// </summary>
    public static bool SetHighContrast(bool on)
    {
        var style = Game;
        if (style.HighContrast == on)
        {
            return false;
        }

        style.HighContrast = on;
        ApplyStyleCode(style.Code);
        ApplyAndRefresh();
        return true;
    }

    /// <summary>The style the settings hold (classic without settings); screens hear of it through <see cref="ApplyAndRefresh"/>.</summary>
    public static void ApplyFromGameSettings(GameSettings? settings) => ApplyStyleCode(settings?.UiStyleCode ?? DefaultStyleCode);

    public static void ApplyAndRefresh() => Game.Raise();

    /// <summary>Back to the classic palette with no listeners (tests).</summary>
    public static void Reset()
    {
        var style = Game;
        style.DesktopPrefersDark = null;
        style.HighContrast = false;
        ApplyStyleCode(DefaultStyleCode);
        style.Forget();
    }

    // One game's style: its palette, its code, what it is resolved from, and the screens that follow it.
    private sealed class Style
    {
        public VantUiPalette Palette = VantUiTheme.Classic;
        public string Code = DefaultStyleCode;
        public bool HighContrast;
        public Func<bool>? DesktopPrefersDark;

        public event Action? ThemeChanged;

        public void Raise() => ThemeChanged?.Invoke();

        public void Forget() => ThemeChanged = null;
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

    /// <summary>Black panels, white text and borders, bright buttons with black labels, the dark board on black.</summary>
    public static VantUiPalette DarkHighContrastPalette { get; } = DarkPalette with
    {
        PanelBackground = Rgba.Black,
        PanelBackgroundSemiTransparent = new Rgba(0f, 0f, 0f, 0.95f),
        ModalOverlay = new Rgba(0f, 0f, 0f, 0.85f),
        TitleText = Rgba.White,
        BodyText = Rgba.White,
        BodyTextDim = new Rgba(0.85f, 0.85f, 0.85f, 1f),
        WarningText = new Rgba(1f, 0.8f, 0.35f, 1f),
        ButtonBackground = new Rgba(0.95f, 0.95f, 0.95f, 1f),
        ButtonBackgroundHover = new Rgba(1f, 0.92f, 0.35f, 1f),
        ButtonBackgroundPressed = new Rgba(0.75f, 0.75f, 0.75f, 1f),
        ButtonBackgroundDisabled = new Rgba(0.3f, 0.3f, 0.3f, 1f),
        ButtonText = Rgba.Black,
        ButtonTextDisabled = new Rgba(0.85f, 0.85f, 0.85f, 1f),
        ButtonBorder = Rgba.White,
        FieldBackground = Rgba.Black,
        FieldBorder = Rgba.White,
        FieldText = Rgba.White,
        FieldPlaceholderText = new Rgba(0.75f, 0.75f, 0.75f, 1f),
        Cells = CellScheme.DarkHighContrast,
    };

    /// <summary>The classic colours pushed apart: deeper panels, white text, black button labels and borders.</summary>
    public static VantUiPalette ClassicHighContrastPalette { get; } = VantUiTheme.Classic with
    {
        PanelBackground = new Rgba(0.02f, 0.05f, 0.12f, 1f),
        PanelBackgroundSemiTransparent = new Rgba(0.02f, 0.05f, 0.12f, 0.95f),
        ModalOverlay = new Rgba(0f, 0f, 0f, 0.8f),
        TitleText = Rgba.White,
        BodyText = Rgba.White,
        BodyTextDim = new Rgba(0.88f, 0.88f, 0.9f, 1f),
        WarningText = new Rgba(1f, 0.78f, 0.35f, 1f),
        ButtonBackground = new Rgba(0.88f, 0.95f, 0.62f, 1f),
        ButtonBackgroundHover = new Rgba(1f, 0.92f, 0.35f, 1f),
        ButtonBackgroundPressed = new Rgba(0.7f, 0.85f, 0.3f, 1f),
        ButtonBackgroundDisabled = new Rgba(0.32f, 0.36f, 0.3f, 1f),
        ButtonText = Rgba.Black,
        ButtonTextDisabled = new Rgba(0.88f, 0.88f, 0.88f, 1f),
        ButtonBorder = Rgba.Black,
        FieldBackground = Rgba.Black,
        FieldBorder = new Rgba(0.85f, 0.88f, 0.95f, 1f),
        FieldText = Rgba.White,
        FieldPlaceholderText = new Rgba(0.75f, 0.77f, 0.8f, 1f),
        Cells = CellScheme.ClassicHighContrast,
    };


}
