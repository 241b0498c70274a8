using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Config;

/// <summary>
/// The program's default tables. They are kept as read-only data and every instance gets dictionaries of its
/// own built from them, so no change to one instance can ever leak into the defaults.
/// </summary>
public sealed partial class GameSettings
{
    /// <summary>
    /// Both mode names are constants because the switch expressions below use them as patterns.
    /// They are also the keys under which ChoiceFields holds the two fields, so a field kept under
    /// any other name is passed over by the default passes.
    /// </summary>
    public const string PlayerChoiceFieldName = "DAZAZOVID";
    public const string CreatorChoiceFieldName = "REDEDUDUDE";

    /// <summary>A new colour table holding the default look of every state, in the default order.</summary>
    public static Dictionary<HexaState, HexaTextAttr> CreateDefaultHexaTypesColors() =>
        DefaultTables.DefaultLooks.ToDictionary(e => e.State, e => e.Look);

    /// <summary>A new colour table of a scheme's looks; the classic one is the default table.</summary>
    public static Dictionary<HexaState, HexaTextAttr> CreateHexaTypesColors(CellScheme scheme) => CellSchemeTables.Looks(scheme);

    /// <summary>
    /// The board in a scheme's looks: the cell looks and the backgrounds of the play field and both keypads. Nothing
    /// of it is stored; the theme puts it in force at the start and at each change.
    /// </summary>
    public void ApplyCellScheme(CellScheme scheme)
    {
        CellScheme = scheme;
        HexaTypesColors = CreateHexaTypesColors(scheme);
        var dark = CellSchemeTables.IsDark(scheme);
        PlayFieldBackgroundColor = scheme == CellScheme.DarkHighContrast ? Rgba.Black
            : dark ? CellSchemeTables.DarkPlayField : new Rgba(0.75f, 1, 0.75f, 1);
        foreach (var name in new[] { PlayerChoiceFieldName, CreatorChoiceFieldName })
        {
            if (ChoiceFields.TryGetValue(name, out var cf))
            {
                cf.BackgroundColor = !dark ? CreateDefaultChoiceField(name).BackgroundColor
                    : name == PlayerChoiceFieldName ? CellSchemeTables.DarkPlayerKeypad : CellSchemeTables.DarkCreatorKeypad;
                ChoiceFields[name] = cf;
            }
        }
    }

    /// <summary>A new copy of the default blink colours.</summary>
    public static List<Rgba> CreateDefaultEndOfGameColors() => DefaultTables.DefaultEndOfGameColors.ToList();

    /// <summary>A new copy of the default key table of a mode, or null for an unknown mode name.</summary>
    public static Dictionary<KeyCode, ChoiceKey>? CreateDefaultKeyTable(string modeName) => modeName switch
    {
        PlayerChoiceFieldName => DefaultTables.PlayerKeys.ToDictionary(k => k.Key, k => k.Place),
        CreatorChoiceFieldName => DefaultTables.CreatorKeys.ToDictionary(k => k.Key, k => k.Place),
        _ => null,
    };

    /// <summary>The default choice field of a mode with its own new key table.</summary>
    public static ChoiceFieldStruct CreateDefaultChoiceField(string modeName) => modeName switch
    {
        PlayerChoiceFieldName => new ChoiceFieldStruct
        {
            KeysAndTexts = CreateDefaultKeyTable(modeName),
            BackgroundFromXPercent = 0, BackgroundToXPercent = 100, BackgroundFromYPercent = 3, BackgroundToYPercent = 28,
            FromXPercent = 0.2f, ToXPercent = 99.8f, FromYPercent = 3.1f, ToYPercent = 27.9f,
            BackgroundColor = new Rgba(1, 1, 0.5f, 1), ColumnCount = 8, HalfRowCount = 5,
        },
        CreatorChoiceFieldName => new ChoiceFieldStruct
        {
            KeysAndTexts = CreateDefaultKeyTable(modeName),
            BackgroundFromXPercent = 0, BackgroundToXPercent = 100, BackgroundFromYPercent = 0, BackgroundToYPercent = 28,
            FromXPercent = 0.2f, ToXPercent = 99.8f, FromYPercent = 0.1f, ToYPercent = 27.9f,
            BackgroundColor = new Rgba(1, 0.75f, 1, 1), ColumnCount = 8, HalfRowCount = 6,
        },
        _ => throw new ArgumentException("No default choice field for mode " + modeName),
    };
}
