using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;

namespace Kolvane.Ui.Theme;

/// <summary>
/// The palette in force and its style code. "dark" and "dynamic" are derived from the classic palette. The scene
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

    public static void ApplyStyleCode(string? code)
    {
        var style = Game;
        style.Code = GameSettings.NormalizeUiStyleCode(code);
        style.Palette = style.Code switch
        {
            "dark" => Dark,
            "dynamic" => Dynamic,
            _ => VantUiTheme.Classic,
        };
    }

    /// <summary>The style the settings hold (classic without settings); screens hear of it through <see cref="ApplyAndRefresh"/>.</summary>
    public static void ApplyFromGameSettings(GameSettings? settings) => ApplyStyleCode(settings?.UiStyleCode ?? DefaultStyleCode);

    public static void ApplyAndRefresh() => Game.Raise();

    /// <summary>Back to the classic palette with no listeners (tests).</summary>
    public static void Reset()
    {
        ApplyStyleCode(DefaultStyleCode);
        Game.Forget();
    }

    // One game's style: its palette, its code and the screens that follow it.
    private sealed class Style
    {
        public VantUiPalette Palette = VantUiTheme.Classic;
        public string Code = DefaultStyleCode;

        public event Action? ThemeChanged;

        public void Raise() => ThemeChanged?.Invoke();

        public void Forget() => ThemeChanged = null;
    }

    private static VantUiPalette Dark => VantUiTheme.Classic with
    {
        PanelBackground = new Rgba(0.07f, 0.075f, 0.09f, 1f),
        PanelBackgroundSemiTransparent = new Rgba(0.07f, 0.075f, 0.09f, 0.85f),
        FieldBackground = new Rgba(0.03f, 0.035f, 0.045f, 1f),
        FieldBorder = new Rgba(0.3f, 0.32f, 0.36f, 1f),
        ButtonBackground = new Rgba(0.62f, 0.7f, 0.45f, 1f),
    };

    private static VantUiPalette Dynamic => VantUiTheme.Classic with
    {
        PanelBackground = new Rgba(0.13f, 0.11f, 0.26f, 1f),
        PanelBackgroundSemiTransparent = new Rgba(0.13f, 0.11f, 0.26f, 0.85f),
        FieldBackground = new Rgba(0.08f, 0.07f, 0.17f, 1f),
        ButtonBackground = new Rgba(0.55f, 0.85f, 0.8f, 1f),
        ButtonBackgroundHover = new Rgba(0.45f, 0.9f, 0.82f, 1f),
    };
}
