using Kolvane.Desktop.Rendering;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>The game's scene in the host: builds it, lays it out again when the window changes, quits in order.</summary>
public sealed class KolvaneContent : IGameContent
{
    private readonly KolvaneGame host;
    private readonly HostOptions options;
    private DispatcherScript? dispatcher;
    private (int W, int H) laidOutFor;

    public KolvaneContent(KolvaneGame host, HostOptions options)
    {
        this.host = host;
        this.options = options;
    }

    public DispatcherScript Dispatcher => dispatcher ?? throw new InvalidOperationException("The scene is not built yet.");

    public ITextPainter? TextPainter => null;

    public bool NeedsRedraw => false;

    public void Build(SceneGraph scene, GraphicsDevice device)
    {
        GameDeepLinkLoader.ApplicationUrl = options.LaunchArgument;
        dispatcher = SceneBuilder.Build(scene);
        dispatcher.InitialGameMode = options.Mode == "creator" ? GameModeType.Rededudude : GameModeType.Dazazovid;
        dispatcher.Create();
        host.Activated += (_, _) => dispatcher.OnApplicationFocus(true);
        host.Deactivated += (_, _) => dispatcher.OnApplicationFocus(false);
        host.Window.FileDrop += (_, e) =>
        {
            if (e.Files.Length > 0)
            {
                dispatcher.OpenLaunchArgument(e.Files[0]);
            }
        };
        laidOutFor = (host.DrawableWidth, host.DrawableHeight);
        // Closing the window asks for the orderly quit; the quit routine ends the application itself.
        host.CloseRequested = () =>
        {
            dispatcher.RequestQuit();
            return false;
        };
    }

    public void AfterSceneStep()
    {
        var size = (host.DrawableWidth, host.DrawableHeight);
        if (size != laidOutFor && dispatcher is not null)
        {
            laidOutFor = size;
            GameLog.Info($"Host: window is now {size.DrawableWidth} x {size.DrawableHeight}; laying the board out again");
            dispatcher.GameControllerSCR?.LayOut();
        }
    }

    public void DrawOverlay(GraphicsDevice device)
    {
    }

    public void Shutdown() => PlatformServices.Preferences.Flush();
}
