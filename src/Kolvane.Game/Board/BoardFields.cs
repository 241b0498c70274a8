using Kolvane.Core.Layout;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Board;

/// <summary>
/// The two fields' objects and where they stand. A set-up lays the grids out in world rectangles from percentages
/// of the virtual screen; when the window changes size, each field is scaled uniformly and moved so its grid fills
/// the new rectangle exactly as a fresh layout would, and the game on it stays as it is.
/// </summary>
internal sealed class BoardFields(GameControllerScript board)
{
    private Rectangle playOuter = new(), playInner = new();
    private Rectangle choiceOuter = new(), choiceInner = new();
    private Rectangle laidOutPlayInner = new();
    private Rectangle laidOutChoiceInner = new();

    public SceneObject? PlayObject { get; private set; }

    public SceneObject? ChoiceObject { get; private set; }

    public FieldScript? Play { get; private set; }

    public FieldScript? Choice { get; private set; }

    /// <summary>Both fields laid out afresh in the current mode's geometry, their borders copied for hit tests.</summary>
    public void SetUp()
    {
        ComputeRectangles();
        var b = board;
        PlayObject ??= HierarchyUtil.FindByNameInHierarchy(b.GameObject, "PlayField") ?? new SceneObject("PlayField", b.GameObject);
        Play ??= FieldFit.FieldOn(PlayObject);
        FieldFit.ResetTransform(PlayObject);
        Play.BackgroundGO ??= PlayObject.FindChild("PlayFieldBackground");
        Play.MyFieldType = FieldType.PlayField;
        Play.setRectangles(playOuter, playInner);
        Play.Init(b, b.PlayFieldBackgroundColor, b.PlayFieldColumnCount, b.PlayFieldHalfRowCount);
        laidOutPlayInner = playInner;

        ChoiceObject ??= HierarchyUtil.FindByNameInHierarchy(b.GameObject, "ChoiceField") ?? new SceneObject("ChoiceField", b.GameObject);
        Choice ??= FieldFit.FieldOn(ChoiceObject);
        FieldFit.ResetTransform(ChoiceObject);
        Choice.BackgroundGO ??= ChoiceObject.FindChild("ChoiceFieldBackground");
        Choice.MyFieldType = FieldType.ChooseField;
        Choice.setRectangles(choiceOuter, choiceInner);
        Choice.Init(b, b.ChoiceFieldBackgroundColor, b.ChoiceFieldColumnCount, b.ChoiceFieldHalfRowCount);
        laidOutChoiceInner = choiceInner;

        b.playFieldLeftBorderX = Play.getLeftBorderX();
        b.playFieldRightBorderX = Play.getRightBorderX();
        b.playFieldBottomBorderY = Play.getBottomBorderY();
        b.playFieldTopBorderY = Play.getTopBorderY();
        b.choiceFieldLeftBorderX = Choice.getLeftBorderX();
        b.choiceFieldRightBorderX = Choice.getRightBorderX();
        b.choiceFieldBottomBorderY = Choice.getBottomBorderY();
        b.choiceFieldTopBorderY = Choice.getTopBorderY();
    }

    /// <summary>Fits both laid-out fields into the current window; false before the first set-up.</summary>
    public bool Fit()
    {
        if (Play is null || Choice is null || PlayObject is null || ChoiceObject is null)
        {
            return false;
        }

        ComputeRectangles();
        FieldFit.Fit(PlayObject, Play, laidOutPlayInner, playInner, playOuter, board.PlayFieldColumnCount, board.PlayFieldHalfRowCount);
        FieldFit.Fit(ChoiceObject, Choice, laidOutChoiceInner, choiceInner, choiceOuter, board.ChoiceFieldColumnCount, board.ChoiceFieldHalfRowCount);
        return true;
    }

    private void ComputeRectangles()
    {
        var b = board;
        var a = b.GetArrangement();
        var camera = b.Camera;
        playOuter = FieldFit.PercentOf(camera, a.PlayFrame, b.PlayFieldBackgroundFromXPercent, b.PlayFieldBackgroundToXPercent, b.PlayFieldBackgroundFromYPercent, b.PlayFieldBackgroundToYPercent);
        playInner = FieldFit.PercentOf(camera, a.PlayFrame, b.PlayFieldFromXPercent, b.PlayFieldToXPercent, b.PlayFieldFromYPercent, b.PlayFieldToYPercent);
        choiceOuter = FieldFit.PercentOf(camera, a.KeypadFrame, b.ChoiceFieldBackgroundFromXPercent, b.ChoiceFieldBackgroundToXPercent, b.ChoiceFieldBackgroundFromYPercent, b.ChoiceFieldBackgroundToYPercent);
        choiceInner = FieldFit.PercentOf(camera, a.KeypadFrame, b.ChoiceFieldFromXPercent, b.ChoiceFieldToXPercent, b.ChoiceFieldFromYPercent, b.ChoiceFieldToYPercent);
    }
}
