using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// Where the fields stand. A set-up lays the grids out in world rectangles from percentages of the virtual
/// screen; when the window changes size, each field is scaled uniformly and moved so its grid fills the new
/// rectangle exactly as a fresh layout would, and the game on it stays as it is.
/// </summary>
public sealed partial class GameControllerScript
{
    private Rectangle laidOutPlayInner = new();
    private Rectangle laidOutChoiceInner = new();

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

    private void ComputeFieldRectangles()
    {
        var a = GetArrangement();
        playFieldBackgroundRectOuter = FieldFit.PercentOf(Camera, a.PlayFrame, PlayFieldBackgroundFromXPercent, PlayFieldBackgroundToXPercent, PlayFieldBackgroundFromYPercent, PlayFieldBackgroundToYPercent);
        playFieldBackgroundRectInner = FieldFit.PercentOf(Camera, a.PlayFrame, PlayFieldFromXPercent, PlayFieldToXPercent, PlayFieldFromYPercent, PlayFieldToYPercent);
        choiceFieldBackgroundRectOuter = FieldFit.PercentOf(Camera, a.KeypadFrame, ChoiceFieldBackgroundFromXPercent, ChoiceFieldBackgroundToXPercent, ChoiceFieldBackgroundFromYPercent, ChoiceFieldBackgroundToYPercent);
        choiceFieldBackgroundRectInner = FieldFit.PercentOf(Camera, a.KeypadFrame, ChoiceFieldFromXPercent, ChoiceFieldToXPercent, ChoiceFieldFromYPercent, ChoiceFieldToYPercent);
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
        if (_playFieldScript is null || _choiceFieldScript is null || playFieldGO is null || choiceFieldGO is null)
        {
            return;
        }

        ComputeFieldRectangles();
        FieldFit.Fit(playFieldGO, _playFieldScript, laidOutPlayInner, playFieldBackgroundRectInner, playFieldBackgroundRectOuter, PlayFieldColumnCount, PlayFieldHalfRowCount);
        FieldFit.Fit(choiceFieldGO, _choiceFieldScript, laidOutChoiceInner, choiceFieldBackgroundRectInner, choiceFieldBackgroundRectOuter, ChoiceFieldColumnCount, ChoiceFieldHalfRowCount);
        MyUserEventMachine?.RefreshFocusLens();
        CurrentEndOfGame?.FollowTarget();
        UpdateVirtualScreenMargins();
    }

    /// <summary>A world point on the board's plane in a field's own coordinates (where its grid was laid out).</summary>
    public static Vector2 ToFieldLocal(SceneObject field, Vector2 world) => FieldFit.ToFieldLocal(field, world);

    private void SetUpFields()
    {
        ComputeFieldRectangles();
        playFieldGO ??= HierarchyUtil.FindByNameInHierarchy(GameObject, "PlayField") ?? new SceneObject("PlayField", GameObject);
        _playFieldScript ??= FieldFit.FieldOn(playFieldGO);
        FieldFit.ResetTransform(playFieldGO);
        _playFieldScript.BackgroundGO ??= playFieldGO.FindChild("PlayFieldBackground");
        _playFieldScript.MyFieldType = FieldType.PlayField;
        _playFieldScript.setRectangles(playFieldBackgroundRectOuter, playFieldBackgroundRectInner);
        _playFieldScript.Init(this, PlayFieldBackgroundColor, PlayFieldColumnCount, PlayFieldHalfRowCount);
        laidOutPlayInner = playFieldBackgroundRectInner;

        choiceFieldGO ??= HierarchyUtil.FindByNameInHierarchy(GameObject, "ChoiceField") ?? new SceneObject("ChoiceField", GameObject);
        _choiceFieldScript ??= FieldFit.FieldOn(choiceFieldGO);
        FieldFit.ResetTransform(choiceFieldGO);
        _choiceFieldScript.BackgroundGO ??= choiceFieldGO.FindChild("ChoiceFieldBackground");
        _choiceFieldScript.MyFieldType = FieldType.ChooseField;
        _choiceFieldScript.setRectangles(choiceFieldBackgroundRectOuter, choiceFieldBackgroundRectInner);
        _choiceFieldScript.Init(this, ChoiceFieldBackgroundColor, ChoiceFieldColumnCount, ChoiceFieldHalfRowCount);
        laidOutChoiceInner = choiceFieldBackgroundRectInner;

        playFieldLeftBorderX = _playFieldScript.getLeftBorderX();
        playFieldRightBorderX = _playFieldScript.getRightBorderX();
        playFieldBottomBorderY = _playFieldScript.getBottomBorderY();
        playFieldTopBorderY = _playFieldScript.getTopBorderY();
        choiceFieldLeftBorderX = _choiceFieldScript.getLeftBorderX();
        choiceFieldRightBorderX = _choiceFieldScript.getRightBorderX();
        choiceFieldBottomBorderY = _choiceFieldScript.getBottomBorderY();
        choiceFieldTopBorderY = _choiceFieldScript.getTopBorderY();
    }

    private void PrepareFocusLens() => FocusLensGO = FieldFit.PrepareFocusLens(FocusLensGO ?? HierarchyUtil.FindByNameInHierarchy(GameObject, "FocusLens"), gamset);
}
