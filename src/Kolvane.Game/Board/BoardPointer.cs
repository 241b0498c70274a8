using System.Numerics;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// The board's pointer: what the pointer is over, a tint on the board cell or keypad key under it, darker while the button is held
/// on it. The tint moves only when the pointer comes over another cell, so a pointer moving inside one cell, or
/// over no cell, changes nothing on screen.
/// </summary>
public sealed class BoardPointer(GameControllerScript board)
{
    public const string PointerLensName = "PointerLens";

    // Below the labels (order 2) and above every cell's face (order 1): the tint is drawn after the fields.
    private const int PointerLensOrder = 1;
    private const float PressedScale = 0.92f;
    private static readonly Rgba HoverTint = new(0.2f, 0.55f, 0.95f, 0.24f);
    private static readonly Rgba PressedTint = new(0.08f, 0.2f, 0.5f, 0.38f);

    private SceneObject? pointerLens;
    private SpriteRenderer? pointerLensSprite;

    /// <summary>The cell the pointer is over (and that shows it), or null.</summary>
    public HexaScript? PointerCell { get; private set; }

    /// <summary>True while the button is held on <see cref="PointerCell"/>.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>Puts the tint on the cell under the pointer of this frame's input, or hides it.</summary>
    public void FollowPointer(FrameInput input)
    {
        var at = input.Touches.Count > 0 ? input.Touches[0].Position : input.MousePosition;
        var held = input.MouseHeld.HasFlag(MouseButtons.Left)
            || input.Touches.Count > 0 && input.Touches[0].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        HexaScript? cell = null;
        if (at is { } p && board.Disp is { MainState: MainStateType.InGame } d)
        {
            cell = board.CellAt(board.Camera.ScreenToWorld(p));
            // The walk over the screens is asked only when the tint would move: a resting pointer costs nothing.
            if (cell is not null && (cell != PointerCell || held != PointerPressed) && d.IsBlockingGameInputForOverlay())
            {
                cell = null;
            }
        }

        PointerCell = cell;
        PointerPressed = cell is not null && held;
        ShowPointerLens(cell, PointerPressed);
    }

    private void ShowPointerLens(HexaScript? cell, bool pressed)
    {
        if (cell is null)
        {
            if (pointerLensSprite is not null)
            {
                pointerLensSprite.Enabled = false;
            }

            return;
        }

        if (pointerLens is null || pointerLens.IsDestroyed)
        {
            pointerLens = board.GameObject.FindChild(PointerLensName) ?? new SceneObject(PointerLensName, board.GameObject);
            pointerLensSprite = pointerLens.GetComponent<SpriteRenderer>() ?? pointerLens.AddComponent<SpriteRenderer>();
            pointerLensSprite.PictureId = "hex";
            pointerLensSprite.SortingOrder = PointerLensOrder;
        }

        var face = cell.RendererBg2;
        var size = face?.Size ?? Vector2.One;
        var faceScale = face?.GameObject.WorldScale ?? cell.GameObject.WorldScale;
        var parentScale = pointerLens.Parent?.WorldScale ?? Vector2.One;
        var k = pressed ? PressedScale : 1f;
        pointerLens.WorldPosition = (face?.GameObject ?? cell.GameObject).WorldPosition;
        pointerLens.LocalScale = new Vector2(faceScale.X * k / parentScale.X, faceScale.Y * k / parentScale.Y);
        pointerLensSprite!.Size = size;
        pointerLensSprite.Color = pressed ? PressedTint : HoverTint;
        pointerLensSprite.Enabled = true;
    }
}
