using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The start and the end of what the host runs: the content is built once the graphics device exists, replaced
/// in a running host (tests), and shut down once; a close of the window is asked of the game first.
/// </summary>
internal sealed class HostContent(Func<KolvaneGame, IGameContent> factory)
{
    private Func<KolvaneGame, IGameContent> factory = factory;
    private bool exitConfirmed;

    public IGameContent? Current { get; private set; }

    /// <summary>Asked when the user closes the window; true lets it close at once, false means the game quits itself later.</summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>The end was decided (the game's own quit, the last frame of a run): nothing is asked any more.</summary>
    public void ConfirmExit() => exitConfirmed = true;

    public IGameContent Build(KolvaneGame host, SceneGraph scene, GraphicsDevice device)
    {
        Current = factory(host);
        Current.Build(scene, device);
        return Current;
    }

    /// <summary>The old content ends and its scene goes; the next build uses the new factory.</summary>
    public void Replace(Func<KolvaneGame, IGameContent> newFactory, SceneGraph scene)
    {
        Current?.Shutdown();
        scene.Clear();
        CloseRequested = null;
        factory = newFactory;
    }

    /// <summary>True when the close must be cancelled because the game quits by itself later.</summary>
    public bool KeepRunningOnClose() => KolvaneGame.KeepRunningOnClose(CloseRequested, () => exitConfirmed);

    public void Shutdown() => Current?.Shutdown();
}
