using System.Numerics;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Input;

/// <summary>The focus: one play-field cell, enlarged and raised above its neighbours, with the lens ring on it.</summary>
public sealed partial class UserEventMachine
{
    /// <summary>Moves the focus: the old cell gets its scale and drawing order back, the new one is enlarged and raised.</summary>
    public void DoFocusPlayFieldCell(HexaScript? cell)
    {
        if (cell is null || ReferenceEquals(cell, focusedPfCell))
        {
            return;
        }

        if (focusedPfCell is { Exists: true } old)
        {
            old.GameObject.LocalScale = focusedPfCellOldLocalScale;
            old.GameObject.DrawOrder -= FocusDrawOrderLift;
        }

        focusedPfCell = cell;
        focusedPfCellOldText = cell.Text;
        focusedPfCellOldState = cell.MyState;
        focusedPfCellOldLocalScale = cell.GameObject.LocalScale;
        cell.GameObject.LocalScale = focusedPfCellOldLocalScale * gset.FocusScaleFactor;
        cell.GameObject.DrawOrder += FocusDrawOrderLift;

        RefreshFocusLens();
    }

    /// <summary>Puts the focus lens on the focused cell, its ring on the enlarged cell's outer vertices.</summary>
    public void RefreshFocusLens()
    {
        if (gCtr.FocusLensGO is not { } lens || focusedPfCell is not { Exists: true } cell)
        {
            return;
        }

        lens.WorldPosition = cell.GameObject.WorldPosition;
        var sprite = lens.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Enabled = true;
        }

        var stroke = FocusLensGeometry.ResolveRingStrokeRadius(sprite?.Size);
        // The field may stand scaled in the window (after a resize); the lens lives beside it, not inside it.
        var fieldScale = cell.GameObject.Parent?.WorldScale ?? Vector2.One;
        var lensParentScale = lens.Parent?.WorldScale ?? Vector2.One;
        var s = FocusLensGeometry.ComputeFocusLensScale(gset.FocusScaleFactor, focusedPfCellOldLocalScale * fieldScale, stroke);
        lens.LocalScale = new Vector2(s / lensParentScale.X, s / lensParentScale.Y);
    }

    private void FocusNeighbour(HexaScript arrow)
    {
        var next = NeighbourFor(arrow);
        if (next is not null)
        {
            DoFocusPlayFieldCell(next);
        }
    }

    private HexaScript? NeighbourFor(HexaScript arrow)
    {
        var f = focusedPfCell;
        if (f is null)
        {
            return null;
        }

        var odd = (f.X & 1) == 1;
        if (ClickedLeft(arrow))
        {
            return odd ? f.DownLeftObj() : f.UpLeftObj();
        }

        if (ClickedRight(arrow))
        {
            return odd ? f.DownRightObj() : f.UpRightObj();
        }

        return ClickedUp(arrow) ? f.UpObj() : ClickedDown(arrow) ? f.DownObj() : null;
    }
}
