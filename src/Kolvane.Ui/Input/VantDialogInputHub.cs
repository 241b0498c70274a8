using System.Numerics;
using Kolvane.Platform;

namespace Kolvane.Ui.Input;

/// <summary>
/// The stack of active dialog scopes. Once per frame it hands the keyboard and the wheel to the top scope only;
/// the scene root asks <see cref="HasActiveScope"/> to keep game input off the board while a dialog is open.
/// </summary>
public sealed class VantDialogInputHub
{
    private readonly List<VantDialogInputScope> scopeStack = new();

    // The current game's hub and selection: each game has its own dialogs.
    private sealed class GameHub
    {
        public VantDialogInputHub? Hub;
        public IDialogSelection Selection = new DialogSelection();
    }

    private static GameHub Game => PlatformContext.Current.Slot(() => new GameHub());

    private static VantDialogInputHub? instance
    {
        get => Game.Hub;
        set => Game.Hub = value;
    }

    private VantDialogInputHub()
    {
    }

    public static VantDialogInputHub? Instance => instance;

    /// <summary>The event system's selection; the toolkit binds it to its widgets.</summary>
    public static IDialogSelection Selection
    {
        get => Game.Selection;
        set => Game.Selection = value;
    }

    public static bool HasActiveScope => instance is not null && instance.scopeStack.Count > 0;

    public IReadOnlyList<VantDialogInputScope> Scopes => scopeStack;

    public VantDialogInputScope? Top => scopeStack.Count > 0 ? scopeStack[^1] : null;

    public static VantDialogInputHub EnsureExists() => Game.Hub ??= new VantDialogInputHub();

    /// <summary>Forgets the hub and the selection (a new scene, or a test).</summary>
    public static void Reset()
    {
        instance = null;
        Selection = new DialogSelection();
    }

    public void Push(VantDialogInputScope? scope)
    {
        if (scope is not null && !scopeStack.Contains(scope))
        {
            scopeStack.Add(scope);
        }
    }

    public void Pop(VantDialogInputScope? scope)
    {
        if (scope is null)
        {
            return;
        }

        var wasTop = ReferenceEquals(Top, scope);
        scopeStack.Remove(scope);
        if (wasTop)
        {
            // The dialog underneath has the keys again: its focus shows again where it was.
            Top?.RestoreFocus();
        }
    }

    /// <summary>The frame step: at most one action for the top scope.</summary>
    public DialogKeyOutcome Tick(FrameInput input)
    {
        if (scopeStack.Count == 0)
        {
            return DialogKeyOutcome.None;
        }

        var scope = scopeStack[^1];
        if (!scope.Root.Exists || !scope.Root.IsActiveAndEnabled || !scope.IsActive)
        {
            // Its panel went away or was disabled: the scope deactivates itself.
            scopeStack.RemoveAt(scopeStack.Count - 1);
            if (scope.IsActive)
            {
                scope.Deactivate();
            }

            Top?.RestoreFocus();
            return DialogKeyOutcome.None;
        }

        if (input.IsKeyDown(KeyCode.Escape))
        {
            scope.InvokeCancel();
            return new DialogKeyOutcome(true, false);
        }

        if (input.IsKeyDown(KeyCode.Tab))
        {
            scope.MoveFocus(input.Modifiers.HasFlag(KeyModifiers.Shift));
            return new DialogKeyOutcome(true, false);
        }

        if (input.IsKeyDown(KeyCode.Return) || input.IsKeyDown(KeyCode.KeypadEnter))
        {
            return new DialogKeyOutcome(scope.TrySubmitFocused(), false);
        }

        if (input.IsKeyDown(KeyCode.UpArrow) || input.IsKeyDown(KeyCode.DownArrow))
        {
            var up = input.IsKeyDown(KeyCode.UpArrow);
            var key = up ? KeyCode.UpArrow : KeyCode.DownArrow;
            var handled = scope.TryHandleDirectionalKey(key) || scope.TryMoveFocusVertically(up) || scope.TryScrollVertical(up ? 1f : -1f, PointerOf(input));
            if (handled)
            {
                return new DialogKeyOutcome(true, false);
            }
        }

        if (input.IsKeyDown(KeyCode.LeftArrow) || input.IsKeyDown(KeyCode.RightArrow))
        {
            var key = input.IsKeyDown(KeyCode.LeftArrow) ? KeyCode.LeftArrow : KeyCode.RightArrow;
            if (scope.TryHandleDirectionalKey(key))
            {
                return new DialogKeyOutcome(true, false);
            }
        }

        foreach (var key in input.KeysDown)
        {
            if (scope.TryHandleKey(key, input.Modifiers))
            {
                return new DialogKeyOutcome(true, false);
            }
        }

        if (MathF.Abs(input.Wheel) > 1e-5f)
        {
            return new DialogKeyOutcome(false, scope.TryScrollVertical(input.Wheel, PointerOf(input)));
        }

        return DialogKeyOutcome.None;
    }

    private static Vector2? PointerOf(FrameInput input) => input.Touches.Count > 0 ? input.Touches[0].Position : input.MousePosition;
}
