using System.Numerics;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Puzzle;
using Kolvane.Desktop.Hosting;
using Kolvane.Desktop.Ports;
using Kolvane.Game.Board;
using Kolvane.Game.Scene;
using Kolvane.Platform;
using Kolvane.Tests.Shared;
using Myra.Graphics2D.UI;
using PuzzleGame = Kolvane.Core.Puzzle.Game;

namespace Kolvane.Desktop.Tests.EndToEnd;

/// <summary>
/// Plays the real game in the offscreen host as a person would: clicks at screen points of cells and keys, key
/// presses, frames on the virtual clock, and pictures of the moments worth looking at.
/// </summary>
public sealed class BoardDriver : IDisposable
{
    private readonly string? framesDir;
    private KolvaneContent? content;

    /// <param name="ports">Replaces ports of the fresh set before the game starts (a data folder that outlives the run).</param>
    /// <param name="handOvers">What later starts of the game hand over to this one.</param>
    public BoardDriver(string name, int width, int height, ulong seed, string? mode = null, Action? ports = null, Kolvane.Desktop.Instance.HandOverInbox? handOvers = null)
    {
        Width = width;
        Height = height;
        framesDir = TestPictures.Folder(Path.Combine("EndToEndFrames", $"{name}-{width}x{height}"));
        // A player who answered the first-run questions before, starting without the curtain: straight to a board.
        var options = new HostOptions { WindowWidth = width, WindowHeight = height, VirtualFrameSeconds = 1.0 / 60, Mode = mode, NoCurtain = true };
        Host = new TestHost(width, height, g =>
        {
            // The ports are fresh here; the game's own dictionaries and one seed make the run exact.
            ports?.Invoke();
            PlatformServices.Resources = FileResources.NextToBinaries();
            FirstRunAnswers.SeedAllAnswered(PlatformServices.Preferences);
            // The settings object is process-wide: a level an earlier run chose must not carry over.
            Kolvane.Core.Config.GameSettings.Standard().ApplyPersistedSettingsDefaults();
            GameSource.SeedShared(seed);
            return content = new KolvaneContent(g, options, Kolvane.Core.GameContext.Current, handOvers);
        });
        Assert.True(Host.RunUntil(() => Disp.MainState == MainStateType.InGame, 30), "the first game is set up");
        // The frame after a set-up only consumes the state change; input counts from the one after.
        Host.RunFrames(2);
    }

    public TestHost Host { get; }

    public int Width { get; }

    public int Height { get; }

    public DispatcherScript Disp => content!.Dispatcher;

    public GameControllerScript Ctr => Disp.GameControllerSCR!;

    public PuzzleGame CurrentGame => Ctr.MyGameLogic!.CurrentGame;

    public HexaScript Cell(int x, int y) => Ctr.PlayFieldScript!.HpArr!.GetObj(x, y)!;

    public HexaScript Key(KeyCode key)
    {
        var k = Ctr.ChoiceFieldKeysAndTexts![key];
        return Ctr.ChoiceFieldScript!.HpArr!.GetObj(k.Column, k.Row)!;
    }

    /// <summary>A press and release at a point of the window (top-left origin), then a frame to settle.</summary>
    public void ClickAt(float x, float y)
    {
        Host.Input.Click(x, y, Height);
        Host.RunFrames(3);
    }

    public void Click(HexaScript cell)
    {
        var p = Host.Game.Scene.Camera.WorldToScreen(cell.GameObject.WorldPosition);
        ClickAt(p.X, Height - p.Y);
    }

    public void Click(Widget widget)
    {
        var scale = widget.Desktop!.Scale;
        var origin = widget.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        ClickAt(origin.X + widget.Bounds.Width * scale.X / 2, origin.Y + widget.Bounds.Height * scale.Y / 2);
    }

    /// <summary>The wheel turned with the pointer over the middle of the window, as a player scrolls a long screen.</summary>
    public void Wheel(float notches)
    {
        Host.Input.MoveTo(Width / 2f, Height / 2f, Height);
        Host.Input.Wheel(notches);
        Host.RunFrames(3);
    }

    public void Press(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Host.Input.Key(key, modifiers);
        Host.RunFrames(2);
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

    /// <summary>Writes the frame as drawn now, when pictures are asked for (see <see cref="TestPictures"/>); else nothing.</summary>
    public string? Save(string name)
    {
        if (framesDir is null)
        {
            return null;
        }

        var path = Path.Combine(framesDir, name + ".png");
        Host.Game.SaveFrame(path);
        return path;
    }

    public void Dispose() => Host.Dispose();
}
