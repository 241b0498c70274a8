using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// Grey strips beside the board on windows wider than it: beside the virtual screen in a tall window, beside
/// the two fields in a wide one (where the grey also shows between them).
/// </summary>
public sealed class VirtualScreenMargins(GameControllerScript board)
{
    private SceneObject? leftVirtualScreenMarginGO;
    private SceneObject? rightVirtualScreenMarginGO;

    public SceneObject? LeftMargin => leftVirtualScreenMarginGO;

    public SceneObject? RightMargin => rightVirtualScreenMarginGO;

    public void Update()
    {
        var a = board.GetArrangement();
        if (a.Landscape)
        {
            var g2 = Math.Clamp(board.gamset.VirtualScreenMarginBrightnessPercent / 100f, 0f, 1f);
            leftVirtualScreenMarginGO ??= Margin("VirtualScreenMarginLeft");
            rightVirtualScreenMarginGO ??= Margin("VirtualScreenMarginRight");
            // One strip behind the whole window (the fields draw over it), the other not needed.
            PlaceStrip(leftVirtualScreenMarginGO, 0, a.PlayFrame.PhysicalWidth, a.PlayFrame, g2);
            rightVirtualScreenMarginGO.SetActive(false);
            return;
        }

        var v = board.GetVirtualScreenRect();
        if (!v.UsesSideMargins)
        {
            leftVirtualScreenMarginGO?.SetActive(false);
            rightVirtualScreenMarginGO?.SetActive(false);
            return;
        }

        var g = Math.Clamp(board.gamset.VirtualScreenMarginBrightnessPercent / 100f, 0f, 1f);
        leftVirtualScreenMarginGO ??= Margin("VirtualScreenMarginLeft");
        rightVirtualScreenMarginGO ??= Margin("VirtualScreenMarginRight");
        PlaceStrip(leftVirtualScreenMarginGO, 0, v.Left, v, g);
        PlaceStrip(rightVirtualScreenMarginGO, v.Right, v.PhysicalWidth, v, g);
    }

    private SceneObject Margin(string name)
    {
        var obj = new SceneObject(name, board.GameObject);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.PictureId = board.PlayFieldScript?.BackgroundGO?.GetComponent<SpriteRenderer>()?.PictureId ?? "rect";
        sprite.SortingOrder = -20;
        return obj;
    }

    private void PlaceStrip(SceneObject margin, float fromX, float toX, VirtualScreenRect v, float grey)
    {
        var lb = board.Camera.ScreenToWorld(new Vector2(fromX, 0));
        var rt = board.Camera.ScreenToWorld(new Vector2(toX, v.PhysicalHeight));
        margin.WorldPosition = (lb + rt) / 2;
        margin.LocalScale = rt - lb;
        margin.GetComponent<SpriteRenderer>()!.Color = new Rgba(grey, grey, grey, 1);
        margin.SetActive(true);
    }
}
