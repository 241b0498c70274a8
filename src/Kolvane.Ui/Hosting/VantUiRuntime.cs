using Kolvane.Core;
using Kolvane.Core.Layout;
using Kolvane.Platform;
using Kolvane.Ui.Input;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D.UI;
using MouseButtons = Kolvane.Platform.MouseButtons;

namespace Kolvane.Ui.Hosting;

/// <summary>
/// The user interface of the process: one Myra desktop scaled like a 1080 x 1920 canvas matched at one half, the
/// overlay canvases on it, and the bridge from the frame's input to the dialog hub and the widgets. The host calls
/// <see cref="Update"/> once per frame after the input snapshot and <see cref="Draw"/> when it draws.
/// </summary>
public sealed class VantUiRuntime
{
    private readonly Dictionary<string, VantOverlayCanvas> canvases = new();
    private readonly Dictionary<string, Texture2D> pictures = new();
    private readonly VantUiOverlayPainter painter;
    private MouseInfo mouse;
    private MouseInfo drawnMouse;
    private Widget? hover;
    private Widget? drawnHover;
    private Widget? drawnFocus;
    private bool drawnBlinkOn;
    private bool redrawRequested;
    private float wheelTotal;
    private int width = 1;
    private int height = 1;

    public VantUiRuntime(Game game)
    {
        MyraEnvironment.Game = game;
        MyraSkin.Install(game.GraphicsDevice);
        VantWhiteRegion.Install(game.GraphicsDevice);
        // Myra's own clipboard would shell out to a helper program; copy and paste go through the clipboard port.
        TextCopy.Clipboard.UseLocalClipboard = true;
        Desktop = new Desktop { HasExternalTextInput = true };
        Desktop.BoundsFetcher = () => new Rectangle(0, 0, (int)MathF.Ceiling(width / CanvasScale), (int)MathF.Ceiling(height / CanvasScale));
        MyraEnvironment.MouseInfoGetter = () => mouse;
        MyraEnvironment.DownKeysGetter = FillDownKeys;
        VantDialogInputHub.EnsureExists();
        VantDialogInputHub.Selection = new MyraDialogSelection(Desktop);
        LayoutEnvironment.PaletteBodyFontSize = () => VantUiStyleProvider.Current.FontSizeBody;
        painter = new VantUiOverlayPainter(game.GraphicsDevice);
        Current = this;
    }

    /// <summary>The current game's dialog toolkit, once it is built.</summary>
    public static VantUiRuntime? Current
    {
        get => PlatformContext.Current.Slot(() => new Built()).Runtime;
        private set => PlatformContext.Current.Slot(() => new Built()).Runtime = value;
    }

    private sealed class Built
    {
        public VantUiRuntime? Runtime;
    }

    public Desktop Desktop { get; }

    public float CanvasScale { get; private set; } = 1f;

    /// <summary>An open popup that hears keys before the dialog hub.</summary>
    public IVantKeyCapture? KeyCapture { get; set; }

    /// <summary>The modifiers of the current frame, as the widgets see them.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>
    /// What is on screen differs from the last drawing: the pointer came over another widget that shows a hover
    /// look, or moved with the button held (a drag), or pressed (press colours; the widgets see the pointer only
    /// when drawn), the focus moved, or the caret blinked. A pointer that moves over the same widget, or over
    /// none, draws nothing.
    /// </summary>
    public bool NeedsRedraw =>
        redrawRequested
        || mouse.Position != drawnMouse.Position && (mouse.IsLeftButtonDown || !ReferenceEquals(hover, drawnHover))
        || mouse.IsLeftButtonDown != drawnMouse.IsLeftButtonDown || mouse.Wheel != drawnMouse.Wheel
        || !ReferenceEquals(Desktop.FocusedKeyboardWidget, drawnFocus)
        || FocusedTextBox is { AcceptsInput: true } box && box.Caret.IsBlinkOn != drawnBlinkOn;

    private VantTextBox? FocusedTextBox => Desktop.FocusedKeyboardWidget as VantTextBox;

    /// <summary>A text field has the keyboard: keys and typed text are its own.</summary>
    public bool HasTextFocus => FocusedTextBox is { AcceptsInput: true } box && MyraWidgetTree.IsShownInHierarchy(box);

    /// <summary>Ends the editing of the focused text field (Escape in a field of the board's own bar).</summary>
    public void ReleaseTextFocus()
    {
        if (FocusedTextBox is not null)
        {
            Desktop.FocusedKeyboardWidget = null;
            RequestRedraw();
        }
    }

    /// <summary>Whether a point of the window (bottom-left origin) lies on a widget that takes the pointer.</summary>
    public bool IsOverUi(System.Numerics.Vector2 screenPoint) =>
        VantUiHitTest.IsOverUi(Desktop, new Point((int)screenPoint.X, height - (int)screenPoint.Y));

    /// <summary>A screen changed itself without input (a routine set a text, a panel appeared): draw the next frame.</summary>
    public void RequestRedraw() => redrawRequested = true;

    /// <summary>No runtime any more: screens built from now on stay without widgets (tests without a window).</summary>
    public static void ForgetCurrent() => Current = null;

    /// <summary>Forgets every canvas and binds the selection again (tests that build screens anew).</summary>
    public void ResetForTests()
    {
        Current = this;
        canvases.Clear();
        Desktop.Widgets.Clear();
        Desktop.FocusedKeyboardWidget = null;
        KeyCapture = null;
        VantDialogInputHub.EnsureExists();
        VantDialogInputHub.Selection = new MyraDialogSelection(Desktop);
    }

    /// <summary>
    /// A picture the screens draw from (a logo, a mask, an arrow), made once on this runtime's graphics device and
    /// kept with it; made again when it was disposed.
    /// </summary>
    public Texture2D Picture(string key, Func<GraphicsDevice, Texture2D> make)
    {
        if (!pictures.TryGetValue(key, out var picture) || picture.IsDisposed)
        {
            picture = make(MyraEnvironment.GraphicsDevice);
            pictures[key] = picture;
        }

        return picture;
    }

    /// <summary>The canvas of that name, made on first use with the given sorting order.</summary>
    public VantOverlayCanvas EnsureOverlayCanvas(string name, int sortingOrder)
    {
        if (!canvases.TryGetValue(name, out var canvas))
        {
            canvas = new VantOverlayCanvas(name, sortingOrder);
            canvases[name] = canvas;
            Desktop.Widgets.Add(canvas);
        }

        return canvas;
    }

    /// <summary>The frame step: size, hub, then what the hub left to the widgets.</summary>
    public DialogKeyOutcome Update(FrameInput input, double unscaledDeltaSeconds, int windowWidth, int windowHeight)
    {
        Resize(windowWidth, windowHeight);
        Modifiers = input.Modifiers;
        var outcome = KeyCapture is { } capture && input.KeysDown.Any(capture.HandleKey)
            ? new DialogKeyOutcome(true, false)
            : VantDialogInputHub.Instance?.Tick(input) ?? DialogKeyOutcome.None;
        if (!outcome.KeyConsumed)
        {
            foreach (var key in input.KeysDown)
            {
                ForwardKey(key);
            }
        }

        foreach (var c in input.Text)
        {
            Desktop.OnChar(c);
        }

        if (!outcome.WheelConsumed)
        {
            wheelTotal += input.Wheel * 120f;
        }

        var pointer = input.Touches.Count > 0 ? input.Touches[0].Position : input.MousePosition;
        var down = input.MouseHeld.HasFlag(MouseButtons.Left)
            || input.Touches.Count > 0 && input.Touches[0].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        var before = mouse.Position;
        mouse = new MouseInfo
        {
            Position = pointer is { } p ? new Point((int)p.X, windowHeight - (int)p.Y) : new Point(-1, -1),
            IsLeftButtonDown = down,
            IsRightButtonDown = input.MouseHeld.HasFlag(MouseButtons.Right),
            Wheel = wheelTotal,
        };
        if (mouse.Position != before)
        {
            hover = HoverTarget(mouse.Position);
        }

        FocusedTextBox?.Caret.Advance(unscaledDeltaSeconds);
        return outcome;
    }

    /// <summary>The widget with a hover look under the point, topmost first; null over none.</summary>
    public Widget? HoverTarget(Point p)
    {
        if (p.X < 0 || p.Y < 0)
        {
            return null;
        }

        var widgets = Desktop.Widgets;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            if (!widgets[i].Visible)
            {
                continue;
            }

            for (var w = widgets[i].HitTest(p); w is not null; w = w.Parent)
            {
                if (w.OverBackground is not null || w.OverBorder is not null)
                {
                    return w;
                }
            }
        }

        return null;
    }

    /// <summary>Lays out, lets the widgets see the pointer, and draws; then focus ring and caret above all.</summary>
    public void Draw()
    {
        redrawRequested = false;
        drawnMouse = mouse;
        drawnHover = hover;
        drawnFocus = Desktop.FocusedKeyboardWidget;
        drawnBlinkOn = FocusedTextBox?.Caret.IsBlinkOn ?? false;
        Desktop.Render();
        painter.Paint(Desktop, CanvasScale);
    }

    private void Resize(int windowWidth, int windowHeight)
    {
        width = Math.Max(windowWidth, 1);
        height = Math.Max(windowHeight, 1);
        CanvasScale = MathF.Max(VirtualScreenMetrics.ComputeCanvasScaleFactor(width, height), 0.0001f);
        Desktop.Scale = new Vector2(CanvasScale, CanvasScale);
        VantUiRuntimeScreen.WindowWidth = width;
        VantUiRuntimeScreen.WindowHeight = height;
        VantUiRuntimeScreen.CanvasScale = CanvasScale;
    }

    private void ForwardKey(KeyCode key)
    {
        var control = Modifiers.HasFlag(KeyModifiers.Control);
        if (control && FocusedTextBox is { } box && key is KeyCode.C or KeyCode.X or KeyCode.V)
        {
            ClipboardKey(box, key);
            return;
        }

        if (XnaKeys.From(key) is { } k)
        {
            Desktop.OnKeyDown(k);
        }
    }

    private static void ClipboardKey(VantTextBox box, KeyCode key)
    {
        var clipboard = GameContext.Current.Ports.Clipboard;
        switch (key)
        {
            case KeyCode.V:
                var text = clipboard.GetText();
                if (!string.IsNullOrEmpty(text))
                {
                    box.PasteText(text);
                }

                break;
            case KeyCode.C when box.SelectedText() is { } copied && !box.PasswordField:
                clipboard.SetText(copied);
                break;
            case KeyCode.X when box.SelectedText() is { } cut && !box.PasswordField:
                clipboard.SetText(cut);
                box.DeleteSelection();
                break;
        }
    }

    private void FillDownKeys(bool[] keys)
    {
        Array.Clear(keys);
        keys[(int)Keys.LeftShift] = Modifiers.HasFlag(KeyModifiers.Shift);
        keys[(int)Keys.LeftControl] = Modifiers.HasFlag(KeyModifiers.Control);
        keys[(int)Keys.LeftAlt] = Modifiers.HasFlag(KeyModifiers.Alt);
    }
}
