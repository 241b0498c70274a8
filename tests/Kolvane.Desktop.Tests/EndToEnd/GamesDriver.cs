using Kolvane.Core.Config;
using Kolvane.Core.Store;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Screens.GamesPanel;
using Kolvane.Platform;
using Kolvane.Platform.Testing;
using Myra.Graphics2D.UI;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// The board driver over a data folder that outlives one run (so a second run is a restart), with an in-memory
/// clipboard and a recording (or refusing) file manager, and the steps a player takes in the games panel.
/// </summary>
internal static class GamesDriver
{
    public static BoardDriver Start(string name, string dataDir, IClipboard clipboard, IShell shell, int width = 540, int height = 960, ulong seed = 7, string? mode = null, Kolvane.Desktop.Instance.HandOverInbox? handOvers = null) =>
        new(name, width, height, seed, mode, handOvers: handOvers, ports: () =>
        {
            var paths = DesktopPaths.Resolve(dataDir);
            PlatformServices.Paths = paths;
            PlatformServices.Preferences = new JsonFilePreferences(Path.Combine(paths.ConfigDirectory, "preferences.json"));
            PlatformServices.Clipboard = clipboard;
            PlatformServices.Shell = shell;
            // The configuration is process-wide: what an earlier run held in memory is gone after a restart.
            UserConf.Instance.MyUserGames.Root = new StringStore().Root;
        });

    public static UserGamesTreePanelController Panel(BoardDriver d) =>
        Assert.IsType<UserGamesTreePanelController>(d.Disp.MenuControllerSCR!.userGamesPanel);

    /// <summary>Solves the current task with the keyboard alone.</summary>
    public static void WinWithKeys(BoardDriver d)
    {
        foreach (var step in d.SolutionSteps())
        {
            EnterWithKeys(d, step[0], step[1], step[2]);
        }
    }

    public static void EnterWithKeys(BoardDriver d, int x, int y, int value)
    {
        var focus = d.Ctr.MyUserEventMachine!.FocusedPfCell!;
        var dx = x - focus.X;
        var dy = y - focus.Y;
        for (var i = 0; i < Math.Abs(dx); i++)
        {
            d.Press(dx > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
        }

        for (var i = 0; i < Math.Abs(dy); i++)
        {
            d.Press(dy > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
        }

        foreach (var key in BoardDriver.ValueKeys(value))
        {
            d.Press(key);
        }

        d.Press(KeyCode.Return);
    }

    /// <summary>Clicks the field, clears it with Backspace and types the text.</summary>
    public static void ReplaceText(BoardDriver d, Kolvane.Ui.Widgets.VantTextBox field, string text)
    {
        d.Click(field);
        d.Press(KeyCode.End);
        for (var n = field.Text?.Length ?? 0; n > 0; n--)
        {
            d.Press(KeyCode.Backspace);
        }

        d.Type(text);
    }

    /// <summary>The wheel over the panel, as far as it goes, so the buttons at its foot are on screen.</summary>
    public static void ScrollPanelDown(BoardDriver d)
    {
        d.MoveTo(d.Width / 2f, d.Height - 10f);
        for (var i = 0; i < 10; i++)
        {
            d.Wheel(-10);
        }

        d.Frames();
    }

    public static Button Row(BoardDriver d, string path)
    {
        var panel = Panel(d);
        var index = panel.List.IndexOf(path);
        Assert.True(index >= 0, path + " is not a row of the list");
        return panel.PanelView!.DrawnRows[index];
    }
}
