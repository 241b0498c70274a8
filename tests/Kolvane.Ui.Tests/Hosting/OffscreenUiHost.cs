using Kolvane.Platform;
using Kolvane.Ui.Hosting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kolvane.Ui.Tests.Hosting;

/// <summary>
/// A MonoGame game without a display (SDL's offscreen driver) that runs the user interface one scripted frame at a
/// time on a virtual clock and can save what it drew. SDL and GL are single-threaded: one per test process.
/// </summary>
public sealed class OffscreenUiHost : Game
{
    public const double FrameSeconds = 1.0 / 60;
    private readonly GraphicsDeviceManager graphics;
    private FrameInput pending = FrameInput.Empty;

    public OffscreenUiHost()
    {
        Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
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

    public ManualClock Clock { get; } = new();

    /// <summary>The screen's own frame step, after the runtime's (as the game's host calls them).</summary>
    public Action? AfterUiUpdate { get; set; }

    /// <summary>When set, frames step without drawing (as the game's host does while nothing changes).</summary>
    public bool SkipDraws { get; set; }

    /// <summary>The density the screen reports (a desktop monitor by default).</summary>
    public float Dpi { get; set; } = 96f;

    public int Width => GraphicsDevice.PresentationParameters.BackBufferWidth;

    public int Height => GraphicsDevice.PresentationParameters.BackBufferHeight;

    public void Resize(int width, int height)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
        Step();
    }

    /// <summary>Runs one frame with this input (an empty one by default).</summary>
    public void Step(FrameInput? input = null)
    {
        pending = input ?? FrameInput.Empty;
        RunOneFrame();
    }

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    public void Press(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) => Step(new FrameInput { KeysDown = [key], Modifiers = modifiers });

    public void Type(string text) => Step(new FrameInput { Text = text });

    /// <summary>A press and a release of the left button at a point given from the top-left, as a person sees it.</summary>
    public void Click(int x, int yFromTop)
    {
        var p = new System.Numerics.Vector2(x, Height - yFromTop);
        Step(new FrameInput { MousePosition = p });
        Step(new FrameInput { MousePosition = p, MouseHeld = Platform.MouseButtons.Left, MousePressed = Platform.MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Began, p)] });
        Step(new FrameInput { MousePosition = p, MouseReleased = Platform.MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Ended, p)] });
    }

    public Color[] ReadPixels()
    {
        using var target = Render();
        var data = new Color[Width * Height];
        target.GetData(data);
        return data;
    }

    public string SavePng(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        using var target = Render();
        using var fs = File.Create(path);
        target.SaveAsPng(fs, Width, Height);
        return path;
    }

    protected override void Initialize()
    {
        base.Initialize();
        Ui = new VantUiRuntime(this);
    }

    protected override void Update(GameTime gameTime)
    {
        Clock.AdvanceFrame(FrameSeconds);
        PlatformServices.Clock = Clock;
        PlatformServices.Screen = new Kolvane.Platform.Testing.FixedScreen(Width, Height, Dpi);
        Ui?.Update(pending, FrameSeconds, Width, Height);
        AfterUiUpdate?.Invoke();
        if (SkipDraws)
        {
            SuppressDraw();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(128, 128, 128));
        Ui?.Draw();
        base.Draw(gameTime);
    }

    private RenderTarget2D Render()
    {
        var target = new RenderTarget2D(GraphicsDevice, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(new Color(128, 128, 128));
        Ui.Draw();
        GraphicsDevice.SetRenderTarget(null);
        return target;
    }
}
