using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Config;

/// <summary>
/// The cell looks and field backgrounds of each scheme. Source, target and the filled cells differ in lightness as
/// well as hue, so they stay apart for players who do not tell red from green; the target also carries a ring.
/// </summary>
internal static class CellSchemeTables
{
    internal static readonly Rgba DarkOutline = new(0.62f, 0.68f, 0.74f, 1);
    internal static readonly Rgba DarkText = new(0.95f, 0.95f, 0.95f, 1);
    internal static readonly Rgba DarkOnLight = new(0.06f, 0.06f, 0.06f, 1);

    // The classic board keeps its colours but for source and target, which were too close in colour-blind vision.
    internal static readonly Rgba ClassicSource = new(1, 0.85f, 0.4f, 1);
    internal static readonly Rgba ClassicTarget = new(0.3f, 0.7f, 0.4f, 1);

    internal static readonly (HexaState State, HexaTextAttr Look)[] DarkLooks =
    {
        (HexaState.None, Dark(new Rgba(0.13f, 0.15f, 0.18f, 1))),
        (HexaState.SetAndGrounded, Dark(new Rgba(0.12f, 0.24f, 0.28f, 1))),
        (HexaState.SetAndUngrounded, Dark(new Rgba(0.3f, 0.18f, 0.36f, 1))),
        (HexaState.Set, Dark(new Rgba(0.18f, 0.2f, 0.4f, 1))),
        (HexaState.Conflict, Dark(new Rgba(0.36f, 0.36f, 0.38f, 1))),
        (HexaState.Source, Dark(new Rgba(0.5f, 0.35f, 0.05f, 1), bold: true, italic: true)),
        // The target stands out as the one light cell of the board, with dark digits.
        (HexaState.Target, new HexaTextAttr(new Rgba(0.3f, 0.75f, 0.45f, 1), DarkOutline, DarkOnLight, isBold: true)),
        (HexaState.Disabled, Dark(new Rgba(0.25f, 0.26f, 0.28f, 1))),
        (HexaState.Activ, Dark(new Rgba(0.05f, 0.35f, 0.4f, 1))),
        (HexaState.Changing, Dark(new Rgba(0.4f, 0.36f, 0.08f, 1))),
        (HexaState.Error, Dark(new Rgba(0.6f, 0.12f, 0.12f, 1), italic: true, strike: true)),
        (HexaState.Choice, Dark(new Rgba(0.22f, 0.24f, 0.36f, 1), bold: true)),
        (HexaState.ChoiceAssignment, Dark(new Rgba(0.4f, 0.2f, 0.36f, 1), bold: true)),
    };

    /// <summary>A scheme's looks in a new table.</summary>
    internal static Dictionary<HexaState, HexaTextAttr> Looks(CellScheme scheme) => scheme switch
    {
        CellScheme.Dark => DarkLooks.ToDictionary(e => e.State, e => e.Look),
        CellScheme.DarkHighContrast => DarkLooks.ToDictionary(e => e.State, e => HighContrastDark(e.State, e.Look)),
        CellScheme.ClassicHighContrast => DefaultTables.DefaultLooks.ToDictionary(
            e => e.State, e => e.Look with { Bg1Color = Rgba.Black, TextColor = Rgba.Black }),
        _ => DefaultTables.DefaultLooks.ToDictionary(e => e.State, e => e.Look),
    };

    internal static bool IsDark(CellScheme scheme) => scheme is CellScheme.Dark or CellScheme.DarkHighContrast;

    // White outlines; empty cells black; light digits become white.
    private static HexaTextAttr HighContrastDark(HexaState state, HexaTextAttr look) => look with
    {
        Bg1Color = Rgba.White,
        Bg2Color = state == HexaState.None ? Rgba.Black : look.Bg2Color,
        TextColor = look.TextColor == DarkText ? Rgba.White : Rgba.Black,
    };

    internal static readonly Rgba DarkPlayField = new(0.06f, 0.07f, 0.09f, 1);
    internal static readonly Rgba DarkPlayerKeypad = new(0.1f, 0.1f, 0.13f, 1);
    internal static readonly Rgba DarkCreatorKeypad = new(0.13f, 0.09f, 0.13f, 1);

    private static HexaTextAttr Dark(Rgba fill, bool bold = false, bool italic = false, bool strike = false) =>
        new(fill, DarkOutline, DarkText, bold, italic, false, strike);
}
