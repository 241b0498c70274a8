using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>The virtual screen in world terms and the fields fitted to the window (their objects are <see cref="BoardFields"/>'s).</summary>
public sealed partial class GameControllerScript
{
    private BoardFields? fields;

    private BoardFields Fields => fields ??= new BoardFields(this);

    /// <summary>A world rectangle from percentages of the virtual screen (x from the left, y from the bottom).</summary>
    public Rectangle ConvertAreaPercentageInRectangle(double xFrom, double xTo, double yFrom, double yTo)
    {
        var (l, b, r, t) = GetWorldMeasuresOfScreen();
        return new Rectangle(l + (r - l) * xFrom / 100, b + (t - b) * yFrom / 100, l + (r - l) * xTo / 100, b + (t - b) * yTo / 100);
    }

    public VirtualScreenRect GetVirtualScreenRect() => VirtualScreen.ComputeCurrent(gamset.MinimalYXRatioPercent);

    /// <summary>Where both fields stand in the current window: one above the other, or side by side in a wide one.</summary>
    public BoardArrangement GetArrangement() => BoardLayout.Compute(
        LayoutEnvironment.ScreenWidth, LayoutEnvironment.ScreenHeight, gamset.MinimalYXRatioPercent,
        new FieldPercents((float)PlayFieldBackgroundFromXPercent, (float)PlayFieldBackgroundToXPercent, (float)PlayFieldBackgroundFromYPercent, (float)PlayFieldBackgroundToYPercent, PlayFieldColumnCount, PlayFieldHalfRowCount),
        new FieldPercents((float)ChoiceFieldBackgroundFromXPercent, (float)ChoiceFieldBackgroundToXPercent, (float)ChoiceFieldBackgroundFromYPercent, (float)ChoiceFieldBackgroundToYPercent, ChoiceFieldColumnCount, ChoiceFieldHalfRowCount));

    /// <summary>The keypad's background on screen in pixels (left, bottom, right, top; origin at the bottom left).</summary>
    public (float Left, float Bottom, float Right, float Top) KeypadScreenArea()
    {
        var a = GetArrangement();
        return BoardArrangement.Area(a.KeypadFrame, new FieldPercents((float)ChoiceFieldBackgroundFromXPercent, (float)ChoiceFieldBackgroundToXPercent, (float)ChoiceFieldBackgroundFromYPercent, (float)ChoiceFieldBackgroundToYPercent, ChoiceFieldColumnCount, ChoiceFieldHalfRowCount));
    }

    /// <summary>The world corners of the virtual screen: (left, bottom, right, top).</summary>
    public (float Left, float Bottom, float Right, float Top) GetWorldMeasuresOfScreen()
    {
        var v = GetVirtualScreenRect();
        var lb = Camera.ScreenToWorld(new Vector2(v.Left, v.Bottom));
        var rt = Camera.ScreenToWorld(new Vector2(v.Right, v.Top));
        return (lb.X, lb.Y, rt.X, rt.Y);
    }

    /// <summary>Lays the board out again for the current window, keeping the game.</summary>
    public void LayOut()
    {
        if (!Fields.Fit())
        {
            return;
        }

        MyUserEventMachine?.RefreshFocusLens();
        CurrentEndOfGame?.FollowTarget();
        UpdateVirtualScreenMargins();
    }

    /// <summary>A world point on the board's plane in a field's own coordinates (where its grid was laid out).</summary>
    public static Vector2 ToFieldLocal(SceneObject field, Vector2 world) => FieldFit.ToFieldLocal(field, world);

    private void PrepareFocusLens() => FocusLensGO = FieldFit.PrepareFocusLens(FocusLensGO ?? HierarchyUtil.FindByNameInHierarchy(GameObject, "FocusLens"), gamset);
}
