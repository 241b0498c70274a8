/*
 * Supplies the classic cell looks, the end-of-game blink colours, the default keypads and the map
 * from old key labels to localisation tokens. GameSettings and CellSchemeTables build new
 * dictionaries and lists from the arrays, which are shared and must not be written to. The creator
 * keypad is computed once from the player's, when the class is initialised. Static fields
 * initialise in the order they are written, so a table must stand below whatever its initialiser
 * reads.
 */
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Config;

/// <summary>The program's default tables as read-only data; settings build dictionaries of their own from them.</summary>
internal static class DefaultTables
{
    /// <summary>
    /// The outline shared by the classic looks. It must stay above DefaultLooks, whose initialiser
    /// reads it through Look and would otherwise find it unset.
    /// </summary>
    internal static readonly Rgba Bg1 = new(0.3f, 0.6f, 0.65f, 1);

    /// <summary>
    /// A state may appear only once, since ToDictionary throws on a duplicate; for a state left
    /// out, GetLook falls back to HexaTextAttr.Default. ChoiceAssignment has a darker outline of
    /// its own, which the classic high-contrast scheme overwrites with black.
    /// </summary>
    internal static readonly (HexaState State, HexaTextAttr Look)[] DefaultLooks =
    {
        (HexaState.None, Look(new Rgba(1, 1, 1, 1))),
        (HexaState.SetAndGrounded, Look(new Rgba(0.85f, 1, 0.85f, 1))),
        (HexaState.SetAndUngrounded, Look(new Rgba(1, 0.75f, 1, 1))),
        (HexaState.Set, Look(new Rgba(0.92f, 0.88f, 1.92f, 1))),
        (HexaState.Conflict, Look(new Rgba(0.55f, 0.55f, 0.55f, 1))),
        (HexaState.Source, Look(CellSchemeTables.ClassicSource, bold: true, italic: true)),
        (HexaState.Target, Look(CellSchemeTables.ClassicTarget, bold: true)),
        (HexaState.Disabled, Look(new Rgba(0.8f, 0.8f, 0.8f, 1))),
        (HexaState.Activ, Look(new Rgba(0, 1, 1, 1))),
        (HexaState.Changing, Look(new Rgba(1, 1, 0.6f, 1))),
        (HexaState.Error, Look(new Rgba(1, 0.25f, 0.25f, 1), italic: true, strike: true)),
        (HexaState.Choice, Look(new Rgba(0.75f, 0.75f, 1, 1), bold: true)),
        (HexaState.ChoiceAssignment, Look(new Rgba(0.95f, 0.65f, 0.9f, 1), bold: true) with { Bg1Color = new Rgba(0.2f, 0.4f, 0.45f, 1) }),
    };

    internal static readonly Rgba[] DefaultEndOfGameColors =
    {
        new(0.25f, 1, 1, 1), new(1, 1, 0.25f, 1), new(1, 0.25f, 1, 1),
    };

    /// <summary>
    /// Places are column, then row; columns run from 0 to 7 to fit the default field's ColumnCount
    /// of 8. Keys must be unique for ToDictionary.
    /// </summary>
    internal static readonly (KeyCode Key, ChoiceKey Place)[] PlayerKeys =
    {
        (KeyCode.Alpha1, new(0, 0, "1")), (KeyCode.Alpha2, new(0, 1, "2")), (KeyCode.Alpha3, new(0, 2, "3")),
        (KeyCode.Alpha4, new(1, 1, "4")), (KeyCode.Alpha5, new(1, 0, "5")), (KeyCode.Alpha6, new(2, 0, "6")),
        (KeyCode.Alpha7, new(2, 1, "7")), (KeyCode.Alpha8, new(2, 2, "8")), (KeyCode.Alpha9, new(3, 1, "9")),
        (KeyCode.Alpha0, new(3, 0, "0")), (KeyCode.Minus, new(4, 0, "-")), (KeyCode.LeftArrow, new(4, 1, "@choice.left")),
        (KeyCode.PageUp, new(4, 2, "@choice.undo")), (KeyCode.UpArrow, new(5, 1, "@choice.up")),
        (KeyCode.DownArrow, new(5, 0, "@choice.down")), (KeyCode.Delete, new(6, 0, "Del")),
        (KeyCode.RightArrow, new(6, 1, "@choice.right")), (KeyCode.PageDown, new(6, 2, "@choice.redo")),
        (KeyCode.Escape, new(7, 1, "Esc")), (KeyCode.Return, new(7, 0, "OK")),
    };

    // The creator keypad is the player's plus source, target and reset, each inserted after the key it follows.
    internal static readonly (KeyCode Key, ChoiceKey Place)[] CreatorKeys = BuildCreatorKeys();

    internal static readonly Dictionary<string, string> TokenAliases = new(StringComparer.Ordinal)
    {
        ["Left"] = "@choice.left", ["@choice.left"] = "@choice.left",
        ["Right"] = "@choice.right", ["@choice.right"] = "@choice.right",
        ["Up"] = "@choice.up", ["@choice.up"] = "@choice.up",
        ["Down"] = "@choice.down", ["@choice.down"] = "@choice.down",
        ["Undo"] = "@choice.undo", ["@choice.undo"] = "@choice.undo",
        ["Redo"] = "@choice.redo", ["@choice.redo"] = "@choice.redo",
        ["Reset"] = "@choice.reset", ["@choice.reset"] = "@choice.reset",
        ["Target"] = "@choice.target", ["@choice.target"] = "@choice.target",
        ["Source"] = "@choice.source", ["Seed"] = "@choice.source", ["choice.seed"] = "@choice.source",
        ["@choice.seed"] = "@choice.source",
    };

    private static HexaTextAttr Look(Rgba bg2, bool bold = false, bool italic = false, bool strike = false) =>
        new(bg2, Bg1, Rgba.Black, bold, italic, false, strike);

    private static (KeyCode, ChoiceKey)[] BuildCreatorKeys()
    {
        var list = new List<(KeyCode, ChoiceKey)>();
        foreach (var k in PlayerKeys)
        {
            list.Add(k);
            // Each added key takes a place the player table leaves free: after "3" at column 0,
            // row 2 comes source at column 1, row 2. Removing one of these three anchor keys from
            // PlayerKeys would silently drop the key added after it.
            switch (k.Key)
            {
                case KeyCode.Alpha3: list.Add((KeyCode.S, new(1, 2, "@choice.source"))); break;
                case KeyCode.Alpha8: list.Add((KeyCode.T, new(3, 2, "@choice.target"))); break;
                case KeyCode.PageUp: list.Add((KeyCode.R, new(5, 2, "@choice.reset"))); break;
            }
        }

        return list.ToArray();
    }
}
