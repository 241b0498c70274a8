using Kolvane.Core;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;
using Kolvane.Desktop.Rendering;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Diagnostics;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Gallery;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The game in the host: builds the scene and the dialogs, hands them the frame's input, lays the board out again
/// when the window changes, and quits in order.
/// </summary>
public sealed class KolvaneContent : IGameContent
{
    private readonly KolvaneGame host;
    private readonly HostOptions options;
    private readonly GameContext context;
    private readonly FontTextPainter textPainter = new();
    private DispatcherScript? dispatcher;
    private VantUiRuntime? ui;
    private VantInputRouter? router;
    private UiGallery? gallery;
    private (int W, int H) laidOutFor;
    private bool startGarbageReturned;

    private readonly Instance.HandOverInbox? handOvers;
    private Kolvane.Ui.Theme.DesktopSchemeFollower? schemeFollower;

    /// <param name="handOvers">Links and files that later starts of the game hand over to this one.</param>
    public KolvaneContent(KolvaneGame host, HostOptions options, GameContext context, Instance.HandOverInbox? handOvers = null)
    {
        this.host = host;
        this.options = options;
        this.context = context;
        this.handOvers = handOvers;
    }

    public GameContext Context => context;

    public DispatcherScript Dispatcher => dispatcher ?? throw new InvalidOperationException("The scene is not built yet.");

    public VantUiRuntime Ui => ui ?? throw new InvalidOperationException("The scene is not built yet.");

    public UiGallery? Gallery => gallery;

    public ITextPainter? TextPainter => textPainter;

    public bool NeedsRedraw => ui?.NeedsRedraw == true;

    public bool CoversWindow => dispatcher?.QuitCurtain?.CoversScreen == true;

    public void Build(SceneGraph scene, GraphicsDevice device)
    {
        ui = new VantUiRuntime(host);
        router = new VantInputRouter(ui);
        // Screens size themselves when they are built: let the dialogs know the window first.
        ui.Update(FrameInput.Empty, 0, host.DrawableWidth, host.DrawableHeight);
        StartupPhases.End("dialog toolkit");
        if (options.UiGallery)
        {
            gallery = UiGallery.Build(ui);
            host.CloseRequested = () => true;
            return;
        }

        if (options.Seed is { } seed)
        {
            // The same seed gives the same tasks, here and in kolvane-cli.
            GameSource.SeedShared(seed);
        }

        GameDeepLinkLoader.ApplicationUrl = options.LaunchArgument;
        // "dynamic" asks the desktop before the stored style is first put into force.
        schemeFollower = new Kolvane.Ui.Theme.DesktopSchemeFollower(context.Ports.ColorScheme);
        if (Kolvane.Ui.Theme.HighContrastPreference.Read(context.Ports.Preferences))
        {
            Kolvane.Ui.Theme.VantUiStyleProvider.SetHighContrast(true);
            GameLog.Info("Theme: high contrast");
        }
        dispatcher = SceneBuilder.Build(scene, context);
        dispatcher.InitialGameMode = options.Mode == "creator" ? GameModeType.Rededudude : GameModeType.Dazazovid;
        dispatcher.SkipStartupCurtain = options.NoCurtain;
        dispatcher.Create();
        laidOutFor = (host.DrawableWidth, host.DrawableHeight);
        host.Activated += (_, _) => dispatcher.OnApplicationFocus(true);
        host.Deactivated += (_, _) => dispatcher.OnApplicationFocus(false);
        host.Window.FileDrop += (_, e) =>
        {
            if (e.Files.Length > 0)
            {
                dispatcher.OpenLaunchArgument(e.Files[0]);
            }
        };

        // Closing the window asks for the orderly quit; the quit routine ends the application itself.
        host.CloseRequested = () =>
        {
            if (dispatcher.IsQuitting)
            {
                // Closed again while the curtain falls: the preferences are written, the window may go now.
                return true;
            }

            dispatcher.RequestQuit();
            return false;
        };
    }

    public FrameInput BeforeSceneStep(FrameInput frame)
    {
        // The window's keys act in every state, before anything else sees the frame.
        var (action, rest) = WindowKeys.Take(frame);
        frame = rest;
        switch (action)
        {
            case WindowKeys.Action.Quit when dispatcher is not null:
                GameLog.Info("Host: Ctrl+Q");
                dispatcher.RequestQuit();
                break;
            case WindowKeys.Action.ToggleFullscreen:
                host.ToggleFullscreen();
                break;
        }

        // The dialogs take the frame's input first; the scene sees only what they left.
        var left = router is null ? frame : router.Route(frame, context.Clock.UnscaledDeltaTime, host.DrawableWidth, host.DrawableHeight);
        gallery?.Update();
        handOvers?.Deliver(OpenHandedOver);
        schemeFollower?.Deliver();
        return left;
    }

    // A later start's link or file, opened as one given at start; the window comes forward either way.
    private bool OpenHandedOver(string? argument)
    {
        Instance.WindowFront.Bring(host.Window.Handle);
        if (argument is not null)
        {
            dispatcher?.OpenLaunchArgument(argument);
        }

        return true;
    }

    public void AfterSceneStep()
    {
        var size = (host.DrawableWidth, host.DrawableHeight);
        if (size != laidOutFor && dispatcher is not null)
        {
            laidOutFor = size;
            GameLog.Info($"Host: window is now {size.DrawableWidth} x {size.DrawableHeight}; laying the board and the screens out again");
            dispatcher.OnScreenResized();
        }

        if (!startGarbageReturned && dispatcher is { IsStartupComplete: true })
        {
            // The start is over (settings and games loaded, the first board shown): what it left behind goes back to
            // the system now, while the board stands still, instead of staying resident.
            startGarbageReturned = true;
            StartupMemory.GiveBack();
        }
    }

    public void DrawOverlay(GraphicsDevice device) => ui?.Draw();

    public void Shutdown()
    {
        schemeFollower?.Dispose();
        context.Ports.Preferences.Flush();
    }
}
