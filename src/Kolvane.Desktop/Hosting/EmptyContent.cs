using Kolvane.Desktop.Rendering;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>A scene built by a callback and nothing else: for host tests and measurements.</summary>
public sealed class EmptyContent(Action<SceneGraph>? build = null) : IGameContent
{
    public ITextPainter? TextPainter => null;

    public bool NeedsRedraw => false;

    public void Build(SceneGraph scene, GraphicsDevice device) => build?.Invoke(scene);

    public FrameInput BeforeSceneStep(FrameInput frame) => frame;

    public void AfterSceneStep()
    {
    }

    public void DrawOverlay(GraphicsDevice device)
    {
    }

    public void Shutdown()
    {
    }
}
