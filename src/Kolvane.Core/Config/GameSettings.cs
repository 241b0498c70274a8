using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Config;

/// <summary>
/// Every tunable value of the game. Only the part in <see cref="PersistedGameSettings"/> is the user's own; the
/// rest are program defaults that the load passes apply again.
/// </summary>
public sealed partial class GameSettings
{
    public const int CLICK_DEFINITION_MAX_PIXELS_DIFF_FOR_CLICK = 15;
    public const float CLICK_DEFINITION_MAX_SECONDS_DIFF_FOR_CLICK = 0.35f;
    public const float GameMessageBarFromYPercent = 91;
    public const float GameMessageBarToYPercent = 95;
    public const int MinGameLevel = 1;
    public const int MaxGameLevel = 10;
    public const string InvalidLanguageFallbackCode = "en";
    public const string InvalidUiStyleFallbackCode = "classic";

    public static readonly int ClickDefinitionDefaultMaxMilliseconds =
        SecondsDiffToMilliseconds(CLICK_DEFINITION_MAX_SECONDS_DIFF_FOR_CLICK);

    public static readonly IReadOnlyList<string> SupportedLanguageCodes = new[] { "en", "de", "it", "ru", "fr", "es" };
    public static readonly IReadOnlyList<string> SupportedUiStyleCodes = new[] { "classic", "dark", "dynamic" };

    // The settings in force are the current game's: each game (each test, side by side) has its own.
    private sealed class InForce
    {
        public GameSettings? Settings;
    }

    private static GameSettings? standard
    {
        get => Platform.PlatformContext.Current.Slot(() => new InForce()).Settings;
        set => Platform.PlatformContext.Current.Slot(() => new InForce()).Settings = value;
    }

    public Dictionary<HexaState, HexaTextAttr> HexaTypesColors = CreateDefaultHexaTypesColors();
    public List<HexaColorEntry> _hexaColorEntries = new();
    public float EndOfGameBlinkPeriodSeconds = 0.1f;
    public List<Rgba> EndOfGameChangingColorList = CreateDefaultEndOfGameColors();
    public float PlayFieldBackgroundFromXPercent = 0;
    public float PlayFieldBackgroundToXPercent = 100;
    public float PlayFieldBackgroundFromYPercent = 28;
    public float PlayFieldBackgroundToYPercent = 91;
    public float PlayFieldFromXPercent = 0.2f;
    public float PlayFieldToXPercent = 99.8f;
    public float PlayFieldFromYPercent = 28.1f;
    public float PlayFieldToYPercent = 90.9f;
    public Rgba PlayFieldBackgroundColor = new(0.75f, 1, 0.75f, 1);
    public int PlayFieldColumnCount = 10;
    public int PlayFieldHalfRowCount = 22;
    public Dictionary<string, ChoiceFieldStruct> ChoiceFields = new(StringComparer.Ordinal)
    {
        [PlayerChoiceFieldName] = CreateDefaultChoiceField(PlayerChoiceFieldName),
        [CreatorChoiceFieldName] = CreateDefaultChoiceField(CreatorChoiceFieldName),
    };

    public List<ChoiceFieldEntry> _choiceFieldEntries = new();
    public float FocusScaleFactor = 1.1f;
    public Rgba FocusLensColor = new(1, 1, 1, 1);
    public float XHexagonScaleMult = 1;
    public float YHexagonScaleMult = 0.8660254f;
    public int MaxCellDigitCount = 4;
    public float MinimalYXRatioPercent = 100;
    public float VirtualScreenMarginBrightnessPercent = 35;

    /// <summary>The scheme of the cell looks now in force (not stored; see <see cref="ApplyCellScheme"/>).</summary>
    public CellScheme CellScheme { get; private set; }

    /// <summary>The current instance, created with the defaults on first use.</summary>
    public static GameSettings Standard() => standard ??= new GameSettings();

    /// <summary>Makes this instance the one <see cref="Standard"/> returns.</summary>
    public void SetMeActive() => standard = this;

    /// <summary>
    /// A copy of every field. The colour table and the blink colours are shared; the choice fields get a new map
    /// whose key tables are shared; the mirror lists start empty.
    /// </summary>
    public GameSettings Clone()
    {
        var copy = (GameSettings)MemberwiseClone();
        copy.ForgetListeners();
        copy.ChoiceFields = new Dictionary<string, ChoiceFieldStruct>(ChoiceFields, StringComparer.Ordinal);
        copy._choiceFieldEntries = new List<ChoiceFieldEntry>();
        copy._hexaColorEntries = new List<HexaColorEntry>();
        return copy;
    }

    /// <summary>The look of a state, the default look when the table lacks it.</summary>
    public HexaTextAttr GetLook(HexaState state) =>
        HexaTypesColors.TryGetValue(state, out var look) ? look : HexaTextAttr.Default;

    public static string NormalizeLanguageCode(string? code) =>
        code is not null && SupportedLanguageCodes.Contains(code, StringComparer.Ordinal) ? code : InvalidLanguageFallbackCode;

    public static string NormalizeUiStyleCode(string? code) =>
        code is not null && SupportedUiStyleCodes.Contains(code, StringComparer.Ordinal) ? code : InvalidUiStyleFallbackCode;

    /// <summary>Old key labels become their localisation tokens; every other text stays as it is.</summary>
    public static string? NormalizeChoiceFieldToken(string? text) =>
        text is not null && DefaultTables.TokenAliases.TryGetValue(text, out var token) ? token : text;

    public int EffectiveMinSourceValue() => EffectiveMin(MinSourceValue);

    public int EffectiveMaxSourceValue() => Math.Max(MaxSourceValue, 1);

    public int EffectiveMinTargetValue() => EffectiveMin(MinTargetValue);

    /// <summary>The keypad keeps its minus key only when negative values are allowed.</summary>
    public bool AllowsNegativeInput() => NumberSignMode == NumberSignMode.AllIntegers;

    public bool IsAllowedCellValue(int v) => NumberSignMode switch
    {
        NumberSignMode.NonNegative => v >= 0,
        NumberSignMode.PositiveOnly => v > 0,
        _ => true,
    };

    public bool IsAllowedGeneratedCellValue(int v, bool isTarget) =>
        IsAllowedCellValue(v) && (!isTarget || (v >= EffectiveMinTargetValue() && v <= MaxTargetValue));

    public static int SecondsDiffToMilliseconds(double seconds) =>
        (int)Math.Round(seconds * 1000, MidpointRounding.ToEven);

    public static double MillisecondsToSecondsDiff(double ms) => ms / 1000;

    private int EffectiveMin(int min) => NumberSignMode switch
    {
        NumberSignMode.PositiveOnly => Math.Max(1, min),
        NumberSignMode.NonNegative => Math.Max(0, min),
        _ => min,
    };
}
