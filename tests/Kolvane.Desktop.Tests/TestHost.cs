using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Input;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Desktop.Tests;

/// <summary>
/// The real host, offscreen (SDL's offscreen driver needs no X server), on a virtual clock with scripted input.
/// </summary>
public sealed class TestHost : IDisposable
{
    static TestHost()
    {
        // SDL reads the C environment, which Environment.SetEnvironmentVariable does not change on Unix.
        if (!OperatingSystem.IsWindows())
        {
            NativeMethods.setenv("SDL_VIDEODRIVER", "offscreen", 1);
        }

        Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
    }

    public TestHost(int width, int height, Action<SceneGraph> build)
        : this(width, height, _ => new EmptyContent(build))
    {
    }

    public TestHost(int width, int height, Func<KolvaneGame, IGameContent> content)
    {
        PlatformServices.ResetToDefaults();
        var options = new HostOptions { WindowWidth = width, WindowHeight = height, VirtualFrameSeconds = 1.0 / 60 };
        Game = new KolvaneGame(options, content, Input);
        Game.RunOneFrame();
    }

    public ScriptedInputSource Input { get; } = new();

    public KolvaneGame Game { get; }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Game.RunOneFrame();
        }
    }

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Game.RunOneFrame();
        }

        return condition();
    }

    public void Dispose()
    {
        Game.Dispose();
        PlatformServices.ResetToDefaults();
    }
}
