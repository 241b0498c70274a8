using Kolvane.Desktop.Rendering;
using Kolvane.Platform.Scene;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Desktop.Hosting;

/// <summary>
/// The host's drawing: the scene's picture, kept between frames and brought up to date where looks changed, what
/// animates above it, and the dialogs above all; and whole pictures of a frame for files and tests.
/// </summary>
internal sealed class HostDrawing : IDisposable
{
    public static readonly Color ClearColor = new(40, 40, 40);

    // The win's celebration animates above the board in every frame it plays: drawn over the kept picture, not
    // into it, it costs its own pixels instead of the cells under it drawn again.
    private const int LiveDrawOrder = Kolvane.Game.EndOfGame.EndOfGameCelebration.DrawOrder;

    private readonly GraphicsDevice device;
    private readonly SceneGraph scene;
    private readonly SpriteBatch batch;
    private readonly PictureCache pictures;
    private SceneRenderer? renderer;
    private IGameContent? content;
    private RenderTarget2D? layer;
    private long layerVersion = -1;

    public HostDrawing(GraphicsDevice device, SceneGraph scene)
    {
        this.device = device;
        this.scene = scene;
        batch = new SpriteBatch(device);
        pictures = new PictureCache(device);
    }

    /// <summary>The drawing of before (the baseline of measurements): the whole scene every drawn frame.</summary>
    public bool WholeRedraw { get; set; }

    public long LastSceneDrawnPixels { get; private set; }

    public long LastLiveDrawnPixels => renderer?.LastLivePixels ?? 0;

    public IReadOnlyList<Rectangle> LastSceneRegions => LastSceneDrawnPixels > 0 ? renderer!.LastRegions : [];

    private int Width => device.PresentationParameters.BackBufferWidth;

    private int Height => device.PresentationParameters.BackBufferHeight;

    /// <summary>New content draws from a fresh kept picture.</summary>
    public void Use(IGameContent newContent)
    {
        content = newContent;
        renderer = new SceneRenderer(pictures, newContent.TextPainter);
        layerVersion = -1;
    }

    /// <summary>One drawn frame on the window; with the scene hidden (under an opaque curtain) only the overlay.</summary>
    public void DrawFrame(bool sceneHidden)
    {
        if (sceneHidden)
        {
            device.Clear(ClearColor);
            content!.DrawOverlay(device);
            return;
        }

        UpdateLayer();
        Compose();
    }

    /// <summary>Draws the current scene into a PNG file.</summary>
    public void SaveFrame(string path)
    {
        var w = Width;
        var h = Height;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        RenderTo(target);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        using var fs = File.Create(path);
        target.SaveAsPng(fs, w, h);
    }

    /// <summary>The current frame's pixels, the whole scene drawn anew.</summary>
    public Color[] ReadPixels() => ReadBack(RenderTo);

    /// <summary>The pixels the window shows after the last drawn frame: the kept picture with the dialogs above it.</summary>
    public Color[] ReadPresentedPixels() => ReadBack(target =>
    {
        device.SetRenderTarget(target);
        Compose();
        device.SetRenderTarget(null);
    });

    public void Dispose()
    {
        pictures.Dispose();
        layer?.Dispose();
        batch.Dispose();
    }

    // A picture of the window's size, drawn by render and read back.
    private Color[] ReadBack(Action<RenderTarget2D> render)
    {
        using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        render(target);
        var data = new Color[target.Width * target.Height];
        target.GetData(data);
        return data;
    }

    // The scene's kept picture, drawn again where looks changed since it was last brought up to date.
    private void UpdateLayer()
    {
        var w = Width;
        var h = Height;
        if (layer is null || layer.Width != w || layer.Height != h)
        {
            layer?.Dispose();
            layer = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            renderer!.Invalidate();
            layerVersion = -1;
        }

        LastSceneDrawnPixels = 0;
        var version = SceneChanges.Version;
        if (version == layerVersion && !WholeRedraw)
        {
            return;
        }

        device.SetRenderTarget(layer);
        renderer!.LiveFromOrder = WholeRedraw ? int.MaxValue : LiveDrawOrder;
        if (WholeRedraw)
        {
            renderer.Invalidate();
        }

        renderer!.Update(batch, scene, w, h, ClearColor);
        device.SetRenderTarget(null);
        LastSceneDrawnPixels = renderer.LastDrawnPixels;
        layerVersion = version;
    }

    // The kept picture of the scene, what animates above it, then the dialogs, into the current target.
    private void Compose()
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(layer!, Vector2.Zero, Color.White);
        batch.End();
        renderer!.DrawLive(batch, layer!.Width, layer.Height);
        content!.DrawOverlay(device);
    }

    private void RenderTo(RenderTarget2D? target)
    {
        device.SetRenderTarget(target);
        renderer!.Draw(batch, scene, Width, Height, ClearColor);
        content!.DrawOverlay(device);
        device.SetRenderTarget(null);
    }
}
