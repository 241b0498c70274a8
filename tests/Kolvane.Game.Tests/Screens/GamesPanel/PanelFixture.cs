/*
 * Builds a screen with a games panel and a known set of saved games for a test. The constructor
 * creates the screen first, because the store is reached through its display object, then fills
 * the tree before the panel is ensured. Dispose hides the panel and empties the store while the
 * screen still exists.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Store;
using Kolvane.Game.Screens.GamesPanel;
using Kolvane.Game.Tests.Hosting;

namespace Kolvane.Game.Tests.Screens.GamesPanel;

/// <summary>The screen fixture with a games panel below the scene root and a tree of saved games of its own.</summary>
internal sealed class PanelFixture : IDisposable
{
    public PanelFixture(OffscreenScreenHost host, int width = 540, int height = 960, params string[] paths)
    {
        F = new ScreenFixture(host, width, height);
        Store.Root = new StringStore().Root;
        foreach (var path in paths)
        {
            // A trailing slash makes a folder: "a/" creates one, while "a/g" saves the current
            // game under that path.
            if (path.EndsWith('/'))
            {
                StringStoreOps.CreateFolder(Store, path);
            }
            else
            {
                Store.Save(path, GameRecordIo.Serialize(F.Ctr.MyGameLogic!.CurrentGame, GameSaveKind.TaskOnly, null, null, Core.Config.GameShareFormat.Classic));
            }
        }

        Panel = UserGamesTreePanelController.Ensure(F.Disp);
    }

    public ScreenFixture F { get; }

    public UserGamesTreePanelController Panel { get; }

    public UserGamesTreePanelView View => Panel.PanelView!;

    public StringStore Store => F.Disp.MyUserConf.MyUserGames;

    public void Dispose()
    {
        Panel.ForceHideForQuit();
        Store.Root = new StringStore().Root;
        F.Dispose();
    }
}
