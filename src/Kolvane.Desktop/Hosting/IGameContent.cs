using Kolvane.Desktop.Rendering;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>What the host runs: the scene it builds and steps, and the overlay it draws above the scene.</summary>
public interface IGameContent
{
    /// <summary>Builds the scene once the graphics device exists.</summary>
    void Build(SceneGraph scene, GraphicsDevice device);

    /// <summary>Draws the scene's world texts; null draws none.</summary>
    ITextPainter? TextPainter { get; }

    /// <summary>The frame step before the scene's own: the dialogs take their keys first; returns what the scene gets.</summary>
    FrameInput BeforeSceneStep(FrameInput frame);

    /// <summary>The frame step after the scene's own (overlays, end-of-frame work).</summary>
    void AfterSceneStep();

    /// <summary>True while something animates that the scene's change counter does not show (a caret, say).</summary>
    bool NeedsRedraw { get; }

    /// <summary>True while an opaque overlay covers the whole window, so the scene under it cannot be seen.</summary>
    bool CoversWindow => false;

    /// <summary>Draws above the scene: overlays and dialogs.</summary>
    void DrawOverlay(GraphicsDevice device);

    /// <summary>Called once when the host shuts down.</summary>
    void Shutdown();
}
