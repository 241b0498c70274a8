using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Game.Board;
using Kolvane.Game.Input;
using Kolvane.Game.Scene;
using Kolvane.Game.Screens;
using Kolvane.Platform;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;
using MouseButtons = Kolvane.Platform.MouseButtons;

namespace Kolvane.Tests.Shared;

/// <summary>
/// What a scene driver runs its steps on: a scene built one way (the board alone, with widgets on the offscreen
/// host, the real desktop host) that takes one frame of input at a time on a virtual clock.
/// </summary>
public interface ISceneStage : IDisposable
{
    SceneGraph Scene { get; }

    DispatcherScript Disp { get; }

    /// <summary>The window in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>The length of one frame on the virtual clock.</summary>
    double FrameSeconds { get; }

    /// <summary>The log lines of this game so far, oldest first.</summary>
    IReadOnlyList<string> LogLines { get; }

    /// <summary>One frame with this input, <paramref name="seconds"/> long on the virtual clock.</summary>
    void Frame(FrameInput input, double seconds);

    /// <summary>Draws the frame as it is now; writes it below <paramref name="folder"/> and returns the path.</summary>
    string? Picture(string? folder, string name);
}

/// <summary>
/// Drives a scene in a test as a person would, in named steps: keys, typed text, clicks on widgets, cells and
/// points, frames and time on the virtual clock; and says what is shown. Pictures are written only when
/// <see cref="TestPictures.Variable"/> names a folder.
/// </summary>
public class SceneDriver : IDisposable
{
    private readonly string? picturesPart;
    private Vector2? pointer;

    public SceneDriver(ISceneStage stage, string? picturesPart = null)
    {
        Stage = stage;
        this.picturesPart = picturesPart;
    }

    /// <summary>For a driver that is its own stage.</summary>
    protected SceneDriver(string? picturesPart = null)
    {
        Stage = this as ISceneStage ?? throw new InvalidOperationException(GetType().Name + " is no scene stage");
        this.picturesPart = picturesPart;
    }

    public ISceneStage Stage { get; }

    /// <summary>
    /// True: the pointer rests where it last went, as on a real window; false: quiet frames carry no pointer, as
    /// the widget tests have always had it.
    /// </summary>
    protected bool PointerStays { get; init; } = true;

    public SceneGraph Scene => Stage.Scene;

    public DispatcherScript Disp => Stage.Disp;

    public GameControllerScript Ctr => Disp.GameControllerSCR!;

    public GameSettings Settings => Disp.MyUserConf.MyGameSettings!;

    public UserEventMachine Machine => Ctr.MyUserEventMachine!;

    public HexaScript? Focused => Machine.FocusedPfCell;

    public int Width => Stage.Width;

    public int Height => Stage.Height;

    /// <summary>The "Screen: X shown" lines so far, in order.</summary>
    public IReadOnlyList<string> ShownLines => Stage.LogLines.Where(m => m.StartsWith("Screen: ", StringComparison.Ordinal)).ToList();

    public HexaScript Cell(int x, int y) => Ctr.PlayFieldScript!.HpArr!.GetObj(x, y) ?? throw new ArgumentException($"no cell {x},{y}");

    /// <summary>The keypad cell of a key.</summary>
    public HexaScript Key(KeyCode key)
    {
        var k = Ctr.ChoiceFieldKeysAndTexts![key];
        return Ctr.ChoiceFieldScript!.HpArr!.GetObj(k.Column, k.Row)!;
    }

    /// <summary>An empty cell of the task that does not have the focus (a task's sources lie anywhere).</summary>
    public HexaScript EmptyCell() =>
        new[] { Cell(2, 3), Cell(5, 5), Cell(6, 7), Cell(2, 8), Cell(7, 2) }
            .First(c => c.MyState == HexaState.None && c.GetValue() is null && !ReferenceEquals(c, Focused));

    /// <summary>One frame with this input (the pointer stays where it was unless the input moves it).</summary>
    public void Frame(FrameInput input, double? seconds = null)
    {
        if (PointerStays && input.MousePosition is { } p)
        {
            pointer = p;
        }

        Stage.Frame(input, seconds ?? Stage.FrameSeconds);
    }

    /// <summary>Quiet frames of the usual length.</summary>
    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(Quiet());
        }
    }

    /// <summary>Quiet frames of the given length each.</summary>
    public void Frames(int count, double seconds)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(Quiet(), seconds);
        }
    }

    /// <summary>Quiet frames until at least this much time has passed on the virtual clock.</summary>
    public void Advance(double seconds) => Frames((int)Math.Ceiling(seconds / Stage.FrameSeconds - 1e-9));

    /// <summary>A key pressed in one frame, then a quiet frame.</summary>
    public void Press(KeyCode key, KeyModifiers modifiers = KeyModifiers.None)
    {
        KeyDown(key, modifiers);
        Frames();
    }

    /// <summary>A key pressed in one frame, with no quiet frame after (to see what that frame did).</summary>
    public void KeyDown(KeyCode key, KeyModifiers modifiers = KeyModifiers.None) =>
        Frame(new FrameInput { KeysDown = [key], Modifiers = modifiers, MousePosition = pointer });

    /// <summary>Each key pressed in turn.</summary>
    public void Type(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            Press(k);
        }
    }

    /// <summary>Text typed in one frame (as the window hands it over), then a quiet frame.</summary>
    public void Type(string text)
    {
        Frame(new FrameInput { Text = text, MousePosition = pointer });
        Frames();
    }

    /// <summary>The pointer moves to a point of the window (top-left origin), in one frame; it stays there.</summary>
    public void MoveTo(float x, float yFromTop) => Frame(new FrameInput { MousePosition = new Vector2(x, Height - yFromTop) });

    /// <summary>The wheel turned by this many notches where the pointer is, in one frame.</summary>
    public void Wheel(float notches) => Frame(new FrameInput { Wheel = notches, MousePosition = pointer });

    /// <summary>Move, press and release of the left button at a point given from the top left, as a person sees it.</summary>
    public void ClickAt(float x, float yFromTop)
    {
        var p = new Vector2(x, Height - yFromTop);
        Frame(new FrameInput { MousePosition = p });
        Frame(new FrameInput { MousePosition = p, MouseHeld = MouseButtons.Left, MousePressed = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Began, p)] });
        Frame(new FrameInput { MousePosition = p, MouseReleased = MouseButtons.Left, Touches = [new TouchPoint(0, TouchPhase.Ended, p)] });
        Frame(new FrameInput { MousePosition = p });
    }

    /// <summary>A touch that begins and ends at a screen point (bottom-left origin), with no mouse, then a quiet frame.</summary>
    public void Touch(Vector2 screen)
    {
        Frame(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Began, screen)] });
        Frame(new FrameInput { Touches = [new TouchPoint(0, TouchPhase.Ended, screen)] });
        Frames();
    }

    /// <summary>A click in the middle of a widget where it was last drawn; it must be on screen.</summary>
    public void Click(Widget widget)
    {
        Assert.True(MyraWidgetTree.IsShownInHierarchy(widget), $"{widget.Id} is not shown");
        var (x, y) = CentreOf(widget);
        ClickAt(x, y);
    }

    /// <summary>A click on a cell of the board or the keypad.</summary>
    public void Click(HexaScript cell)
    {
        var s = Scene.Camera.WorldToScreen(cell.GameObject.WorldPosition);
        ClickAt(s.X, Height - s.Y);
    }

    /// <summary>A click on the board's cell at (x, y).</summary>
    public void ClickCell(int x, int y) => Click(Cell(x, y));

    /// <summary>The middle of a widget where it was last drawn, in window pixels from the top left.</summary>
    public (int X, int Y) CentreOf(Widget widget)
    {
        var b = widget.ToGlobal(Microsoft.Xna.Framework.Vector2.Zero);
        var scale = widget.Desktop?.Scale ?? Microsoft.Xna.Framework.Vector2.One;
        return ((int)(b.X + widget.Bounds.Width * scale.X / 2), (int)(b.Y + widget.Bounds.Height * scale.Y / 2));
    }

    /// <summary>Frames until the condition holds, at most <paramref name="maxFrames"/>; whether it came to hold.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frames();
        }

        return condition();
    }

    /// <summary>Frames until the condition holds; whether it came to hold within this much time on the virtual clock.</summary>
    public bool RunUntilWithin(Func<bool> condition, double seconds = 10, double? frame = null)
    {
        var length = frame ?? Stage.FrameSeconds;
        for (var t = 0.0; !condition() && t < seconds; t += length)
        {
            Frame(Quiet(), length);
        }

        return condition();
    }

    /// <summary>Frames until the condition holds; fails the test when it does not within <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, int maxFrames = 60, string? what = null) =>
        Assert.True(RunUntil(condition, maxFrames), (what ?? "the condition") + " did not come true within " + maxFrames + " frames");

    /// <summary>The screen of this name is shown.</summary>
    public void Shows(string screenName) =>
        Assert.True(ShownScreens().Contains(screenName), $"{screenName} is not shown; shown: {string.Join(", ", ShownScreens())}");

    /// <summary>The screen in front is the one of this name: the last "Screen: X shown" line names it.</summary>
    public void ShowsInFront(string screenName)
    {
        var lines = ShownLines;
        Assert.True(lines.Count > 0, "no screen was shown");
        Assert.Equal("Screen: " + screenName + " shown", lines[^1]);
    }

    /// <summary>The names of the screens shown now.</summary>
    public IReadOnlyList<string> ShownScreens()
    {
        var names = new List<string>();
        Walk(Disp.GameObject);
        return names;

        void Walk(SceneObject o)
        {
            foreach (var s in o.Components.OfType<ScreenController>())
            {
                if (s.IsShown)
                {
                    names.Add(s.ScreenName);
                }
            }

            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }
    }

    /// <summary>Draws the frame as it is now (a draw that fails fails the test) and writes it when pictures are asked for; its path, or null.</summary>
    public string? Picture(string name) =>
        Stage.Picture(picturesPart is null ? null : TestPictures.Folder(picturesPart), name);

    private FrameInput Quiet() => pointer is null ? FrameInput.Empty : new FrameInput { MousePosition = pointer };

    public virtual void Dispose()
    {
        if (!ReferenceEquals(Stage, this))
        {
            Stage.Dispose();
        }

        GC.SuppressFinalize(this);
    }
}
