using System.Runtime.InteropServices;
using Kolvane.Platform;
using Kolvane.Tests.Shared;
using Kolvane.Ui.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Game.Tests.Hosting;

/// <summary>
/// A MonoGame game without a display (SDL's offscreen driver) with the real user-interface runtime. Each frame it
/// runs the frame step a fixture gives it, then draws the widgets (which is when they see the pointer, as in the
/// game). SDL and GL are single-threaded and do not survive a second window: one per test process.
/// </summary>
public sealed partial class OffscreenScreenHost : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;

    static OffscreenScreenHost()
    {
        // SDL reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
        if (!OperatingSystem.IsWindows())
        {
            setenv("SDL_VIDEODRIVER", "offscreen", 1);
        }

        Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
    }

    public OffscreenScreenHost()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        RunOneFrame(); // initialises the device and the runtime
    }

    public VantUiRuntime Ui { get; private set; } = null!;

    /// <summary>The frame step of the fixture in charge (input routing and the scene).</summary>
    public Action? FrameStep { get; set; }

    public int Width => GraphicsDevice.PresentationParameters.BackBufferWidth;

    public int Height => GraphicsDevice.PresentationParameters.BackBufferHeight;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
    }

    /// <summary>
    /// Draws the widgets as they are now (a draw that fails fails the test) and writes the picture when pictures are
    /// asked for (see <see cref="TestPictures"/>); returns its path, or null when none was written.
    /// </summary>
    public string? SavePng(string name)
    {
        using var target = new RenderTarget2D(GraphicsDevice, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(new Color(40, 40, 40));
        Ui.Draw();
        GraphicsDevice.SetRenderTarget(null);
        if (TestPictures.Folder("screenshots") is not { } dir)
        {
            return null;
        }

        var path = Path.Combine(dir, name);
        using var fs = File.Create(path);
        target.SaveAsPng(fs, Width, Height);
        return path;
    }

    /// <summary>The colour of one pixel of the widgets as drawn now (top-left origin).</summary>
    public Color PixelAt(int x, int y)
    {
        using var target = new RenderTarget2D(GraphicsDevice, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(new Color(40, 40, 40));
        Ui.Draw();
        GraphicsDevice.SetRenderTarget(null);
        var data = new Color[1];
        target.GetData(0, new Rectangle(x, y, 1, 1), data, 0, 1);
        return data[0];
    }

    protected override void Initialize()
    {
        base.Initialize();
        Ui = new VantUiRuntime(this);
    }

    protected override void Update(GameTime gameTime)
    {
        FrameStep?.Invoke();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(40, 40, 40));
        Ui?.Draw();
        base.Draw(gameTime);
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
