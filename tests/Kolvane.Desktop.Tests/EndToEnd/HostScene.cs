using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Tests.Shared;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// A scene driver whose stage is the real host, offscreen: each step is one frame with exactly its input, handed
/// to the host ahead of anything its script has queued. Frames are written as pictures only when asked for.
/// </summary>
public abstract class HostScene : SceneDriver, ISceneStage
{
    public const double FrameLength = 1.0 / 60;

    protected HostScene(string name, int width, int height)
        : base(Path.Combine("EndToEndFrames", $"{name}-{width}x{height}"))
    {
    }

    public TestHost Host { get; protected init; } = null!;

    /// <summary>The log of this game, once the host has built it.</summary>
    public RecordingLogSink? GameLog { get; protected set; }

    /// <summary>The dispatcher of the game the host built.</summary>
    protected abstract DispatcherScript GameDispatcher { get; }

    SceneGraph ISceneStage.Scene => Host.Game.Scene;

    DispatcherScript ISceneStage.Disp => GameDispatcher;

    int ISceneStage.Width => Host.Game.GraphicsDevice.PresentationParameters.BackBufferWidth;

    int ISceneStage.Height => Host.Game.GraphicsDevice.PresentationParameters.BackBufferHeight;

    double ISceneStage.FrameSeconds => FrameLength;

    IReadOnlyList<string> ISceneStage.LogLines => GameLog?.Lines.Select(l => l.Message).ToList() ?? [];

    void ISceneStage.Frame(FrameInput input, double seconds)
    {
        // The host's clock moves one frame at a time; a longer frame passes the rest before it.
        if (seconds > FrameLength)
        {
            Host.Game.Clock.AdvanceFrame(seconds - FrameLength);
        }

        Host.RunFrame(input);
    }

    string? ISceneStage.Picture(string? folder, string name)
    {
        if (folder is null)
        {
            return null;
        }

        var path = Path.Combine(folder, name + ".png");
        Host.Game.SaveFrame(path);
        return path;
    }

    public override void Dispose()
    {
        base.Dispose();
        GameLog?.Dispose();
        Host?.Dispose();
    }
}
