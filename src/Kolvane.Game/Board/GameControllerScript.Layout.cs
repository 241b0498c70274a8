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
    private const double Sqrt3Half = 0.8660254037844386;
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

    // A world rectangle from percentages of a frame (x from the left, y from the bottom).
    private Rectangle PercentOf(VirtualScreenRect frame, double xFrom, double xTo, double yFrom, double yTo)
    {
        var lb = Camera.ScreenToWorld(new Vector2(frame.Left, frame.Bottom));
        var rt = Camera.ScreenToWorld(new Vector2(frame.Right, frame.Top));
        return new Rectangle(lb.X + (rt.X - lb.X) * xFrom / 100, lb.Y + (rt.Y - lb.Y) * yFrom / 100, lb.X + (rt.X - lb.X) * xTo / 100, lb.Y + (rt.Y - lb.Y) * yTo / 100);
    }

    private void ComputeFieldRectangles()
    {
        var a = GetArrangement();
        playFieldBackgroundRectOuter = PercentOf(a.PlayFrame, PlayFieldBackgroundFromXPercent, PlayFieldBackgroundToXPercent, PlayFieldBackgroundFromYPercent, PlayFieldBackgroundToYPercent);
        playFieldBackgroundRectInner = PercentOf(a.PlayFrame, PlayFieldFromXPercent, PlayFieldToXPercent, PlayFieldFromYPercent, PlayFieldToYPercent);
        choiceFieldBackgroundRectOuter = PercentOf(a.KeypadFrame, ChoiceFieldBackgroundFromXPercent, ChoiceFieldBackgroundToXPercent, ChoiceFieldBackgroundFromYPercent, ChoiceFieldBackgroundToYPercent);
        choiceFieldBackgroundRectInner = PercentOf(a.KeypadFrame, ChoiceFieldFromXPercent, ChoiceFieldToXPercent, ChoiceFieldFromYPercent, ChoiceFieldToYPercent);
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
        FitField(playFieldGO, _playFieldScript, laidOutPlayInner, playFieldBackgroundRectInner, playFieldBackgroundRectOuter, PlayFieldColumnCount, PlayFieldHalfRowCount);
        FitField(choiceFieldGO, _choiceFieldScript, laidOutChoiceInner, choiceFieldBackgroundRectInner, choiceFieldBackgroundRectOuter, ChoiceFieldColumnCount, ChoiceFieldHalfRowCount);
        MyUserEventMachine?.RefreshFocusLens();
        CurrentEndOfGame?.FollowTarget();
        UpdateVirtualScreenMargins();
    }

    /// <summary>A world point on the board's plane in a field's own coordinates (where its grid was laid out).</summary>
    public static Vector2 ToFieldLocal(SceneObject field, Vector2 world)
    {
        var scale = field.WorldScale;
        return new Vector2((world.X - field.WorldPosition.X) / scale.X, (world.Y - field.WorldPosition.Y) / scale.Y);
    }

    private void SetUpFields()
    {
        ComputeFieldRectangles();
        playFieldGO ??= HierarchyUtil.FindByNameInHierarchy(GameObject, "PlayField") ?? new SceneObject("PlayField", GameObject);
        _playFieldScript ??= FieldOn(playFieldGO);
        ResetTransform(playFieldGO);
        _playFieldScript.BackgroundGO ??= playFieldGO.FindChild("PlayFieldBackground");
        _playFieldScript.MyFieldType = FieldType.PlayField;
        _playFieldScript.setRectangles(playFieldBackgroundRectOuter, playFieldBackgroundRectInner);
        _playFieldScript.Init(this, PlayFieldBackgroundColor, PlayFieldColumnCount, PlayFieldHalfRowCount);
        laidOutPlayInner = playFieldBackgroundRectInner;

        choiceFieldGO ??= HierarchyUtil.FindByNameInHierarchy(GameObject, "ChoiceField") ?? new SceneObject("ChoiceField", GameObject);
        _choiceFieldScript ??= FieldOn(choiceFieldGO);
        ResetTransform(choiceFieldGO);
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

    private static FieldScript FieldOn(SceneObject obj) => obj.GetComponent<FieldScript>() ?? obj.AddComponent<FieldScript>();

    private static void ResetTransform(SceneObject field)
    {
        field.LocalPosition = Vector2.Zero;
        field.LocalScale = Vector2.One;
    }

    // The grid is centred in its rectangle with a radius set by the tighter side; a uniform scale about the
    // rectangle centres maps the old grid onto the new one.
    private static void FitField(SceneObject field, FieldScript script, Rectangle laidOut, Rectangle inner, Rectangle outer, int columns, int halfRows)
    {
        var k = (float)(GridRadius(inner, columns, halfRows) / Math.Max(GridRadius(laidOut, columns, halfRows), 1e-9));
        var oldCentre = new Vector2((float)laidOut.MiddleX(), (float)laidOut.MiddleY());
        var newCentre = new Vector2((float)inner.MiddleX(), (float)inner.MiddleY());
        field.LocalScale = new Vector2(k, k);
        field.LocalPosition = newCentre - k * oldCentre;
        if (script.BackgroundGO is { } bg)
        {
            bg.LocalPosition = (new Vector2((float)outer.MiddleX(), (float)outer.MiddleY()) - field.LocalPosition) / k;
            bg.LocalScale = new Vector2((float)outer.Width() / k, (float)outer.Height() / k);
        }
    }

    private static double GridRadius(Rectangle rect, int columns, int halfRows)
    {
        var rW = 2 * rect.Width() / (3 * columns + 1);
        var aH = rect.Height() / (halfRows + 1);
        return rW * Sqrt3Half <= aH ? rW : aH / Sqrt3Half;
    }

    private void PrepareFocusLens()
    {
        FocusLensGO ??= HierarchyUtil.FindByNameInHierarchy(GameObject, "FocusLens");
        if (FocusLensGO is null)
        {
            return;
        }

        FocusLensGO.LocalPosition = Vector2.Zero;
        var sprite = FocusLensGO.GetComponent<SpriteRenderer>() ?? FocusLensGO.AddComponent<SpriteRenderer>();
        sprite.PictureId = "lensring";
        sprite.Size = Vector2.One;
        // Above the raised focused cell and its label.
        sprite.SortingOrder = 200;
        sprite.Color = gamset.FocusLensColor;
        // Shown once a cell has the focus (a creator's empty board starts without one).
        sprite.Enabled = false;
    }
}
