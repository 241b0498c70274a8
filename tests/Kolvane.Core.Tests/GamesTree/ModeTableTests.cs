/*
 * Pins which controls the games panel shows in its save, load and manage modes, and which text
 * keys label them. A row holds ten flags and three keys; the test collects the table's flags into
 * an array and compares the two by position. The order of the flags in a row must therefore match
 * the order in the test.
 */
using Kolvane.Core.GamesTree;

namespace Kolvane.Core.Tests.GamesTree;

public class ModeTableTests
{
    // primary, name editable, message row, new folder, delete, rename, move here, share, paste, file buttons
    public static TheoryData<UserGamesTreeMode, bool[], string, string, string> Rows => new()
    {
        { UserGamesTreeMode.Save, [true, true, true, true, true, false, false, true, false, false], "panel.save_game", "panel.cancel", "panel.save" },
        { UserGamesTreeMode.Load, [true, false, false, false, false, false, false, false, true, false], "panel.load_game", "panel.cancel", "panel.load" },
        { UserGamesTreeMode.Manage, [false, true, false, true, true, true, true, false, false, false], "panel.manage_games", "panel.close", "panel.load" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_mode_shows_its_controls(UserGamesTreeMode mode, bool[] shown, string title, string cancel, string primary)
    {
        var t = GamesPanelModeTable.For(mode);
        // Index 8, for example, is PasteShown and is true only in the Load row. A new flag needs
        // the same place here and in the rows.
        Assert.Equal(shown, new[]
        {
            t.PrimaryShown, t.NameEditable, t.MessageRowShown, t.NewFolderShown, t.DeleteShown,
            t.RenameShown, t.MoveHereShown, t.ShareShown, t.PasteShown, t.FileButtonsShown,
        });
        Assert.Equal(title, GamesPanelModeTable.TitleKey(mode));
        Assert.Equal(cancel, GamesPanelModeTable.CancelKey(mode));
        Assert.Equal(primary, GamesPanelModeTable.PrimaryKey(mode));
    }
}
