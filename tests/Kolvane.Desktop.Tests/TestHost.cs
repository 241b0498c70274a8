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

    // One host for the whole test process: SDL crashes now and then when a second window is made after the first.
    private static KolvaneGame? shared;

    public TestHost(int width, int height, Func<KolvaneGame, IGameContent> content)
    {
        staged = new StagedInput(Input);
        PlatformServices.ResetToDefaults();
        if (shared is null)
        {
            var options = new HostOptions { WindowWidth = width, WindowHeight = height, VirtualFrameSeconds = 1.0 / 60 };
            shared = new KolvaneGame(options, content, staged);
            shared.RunOneFrame();
        }
        else
        {
            shared.ReplaceContent(content, staged, width, height);
            shared.RunOneFrame();
        }

        Game = shared;
    }

    public ScriptedInputSource Input { get; } = new();

    private readonly StagedInput staged;

    /// <summary>One frame with exactly this input, ahead of what the script has queued.</summary>
    public void RunFrame(FrameInput input)
    {
        staged.Next = input;
        Game.RunOneFrame();
    }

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
        Game.Scene.Clear();
        PlatformServices.ResetToDefaults();
    }
}

/// <summary>The input a driver gives for the next frame, else what the script queued.</summary>
internal sealed class StagedInput(ScriptedInputSource script) : IFrameInputSource
{
    public FrameInput? Next { get; set; }

    public FrameInput Capture(int screenHeight)
    {
        if (Next is { } next)
        {
            Next = null;
            return next;
        }

        return script.Capture(screenHeight);
    }
}
