using System.Numerics;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Board;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Platform.Testing;
using Kolvane.Tests.Shared;
using Myra.Graphics2D.UI;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// Plays the real game in the offscreen host as a person would: clicks at screen points of cells and keys, key
/// presses, frames on the virtual clock, and pictures of the moments worth looking at, in the driver's steps.
/// </summary>
public sealed class BoardDriver : HostScene
{
    private KolvaneContent? content;

    /// <param name="ports">Replaces ports of the fresh set before the game starts (a data folder that outlives the run).</param>
    /// <param name="handOvers">What later starts of the game hand over to this one.</param>
    public BoardDriver(string name, int width, int height, ulong seed, string? mode = null, Action? ports = null, Kolvane.Desktop.Instance.HandOverInbox? handOvers = null)
        : base(name, width, height)
    {
        // A player who answered the first-run questions before, starting without the curtain: straight to a board.
        var options = new HostOptions { WindowWidth = width, WindowHeight = height, VirtualFrameSeconds = FrameLength, Mode = mode, NoCurtain = true };
        Host = new TestHost(width, height, g =>
        {
            // The ports are fresh here; the game's own dictionaries and one seed make the run exact.
            ports?.Invoke();
            GameLog = new RecordingLogSink();
            PlatformServices.Resources = FileResources.NextToBinaries();
            FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
            // The settings object is process-wide: a level an earlier run chose must not carry over.
            Kolvane.Core.Config.GameSettings.Standard().ApplyPersistedSettingsDefaults();
            GameSource.SeedShared(seed);
            return content = new KolvaneContent(g, options, Kolvane.Core.GameContext.Current, handOvers);
        });
        Assert.True(RunUntil(() => Disp.MainState == MainStateType.InGame, 30), "the first game is set up");
        // The frame after a set-up only consumes the state change; input counts from the one after.
        Frames(2);
    }

    protected override DispatcherScript GameDispatcher => content!.Dispatcher;

    public PuzzleGame CurrentGame => Ctr.MyGameLogic!.CurrentGame;

    /// <summary>The wheel turned with the pointer over the middle of the window, as a player scrolls a long screen.</summary>
    public void WheelOverMiddle(float notches)
    {
        MoveTo(Width / 2f, Height / 2f);
        Wheel(notches);
        Frames();
    }

    /// <summary>The keys of a value as the keypad has them: digits, then the minus that negates them.</summary>
    public static IEnumerable<KeyCode> ValueKeys(int value)
    {
        foreach (var ch in Math.Abs((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            yield return KeyCode.Alpha0 + (ch - '0');
        }

        if (value < 0)
        {
            yield return KeyCode.Minus;
        }
    }

    /// <summary>The solution cells of the task without its target, in the order they can be derived.</summary>
    public List<int[]> SolutionSteps()
    {
        var game = CurrentGame;
        var (tx, ty, _) = game.getTarget();
        Assert.NotNull(game.sol);
        return game.sol!.Where(c => (c[0], c[1]) != (tx, ty)).ToList();
    }
}
