using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// One field of the board: a hex grid of cells inside a rectangle, a background picture, and an index of its
/// cells by state that every state write of a cell keeps current.
/// </summary>
public sealed class FieldScript : Component
{
    public FieldType MyFieldType;
    public Rectangle rectOuter = new();
    public Rectangle rectInner = new();

    /// <summary>The background picture; optional (headless fields have none).</summary>
    public SceneObject? BackgroundGO;

    public IGameController? ctrScript;
    public float leftBorderX, rightBorderX, bottomBorderY, topBorderY;
    public bool InitializeComplete;
    public HexaPointArr<HexaScript>? hpArr;

    private readonly CellStateIndex byState = new();

    // Every cell in position order (column by column, bottom to top); a cell's Index is its place here.
    private HexaScript[] cells = Array.Empty<HexaScript>();

    /// <summary>Makes a new cell object below the field; by default the plain cell with two sprites and a label.</summary>
    public Func<SceneObject, HexaScript> CellFactory { get; set; } = parent => HexaScript.CreateCellObject(parent);

    public bool IsPlayField => MyFieldType == FieldType.PlayField;

    public bool IsChooseField => MyFieldType == FieldType.ChooseField;

    public HexaPointArr<HexaScript>? HpArr => hpArr;

    /// <summary>The cells by state, each set in position order; the index and its sets never go out of date.</summary>
    public CellStateIndex HexasByState => byState;

    /// <summary>The settings the cells are set up with.</summary>
    public GameSettings? Settings { get; private set; }

    public HexaPointArr<HexaScript>? getHpArr() => hpArr;

    public bool isInitializeComplete() => InitializeComplete;

    public float getLeftBorderX() => leftBorderX;

    public float getRightBorderX() => rightBorderX;

    public float getBottomBorderY() => bottomBorderY;

    public float getTopBorderY() => topBorderY;

    public void setRectangles(Rectangle outer, Rectangle inner)
    {
        rectOuter = outer;
        rectInner = inner;
    }

    /// <summary>Lays the grid out again (destroying the old cells), fills it with new cells and places the background.</summary>
    public void Init(IGameController controller, Rgba backgroundColor, int columnCount, int halfRowCount)
    {
        ctrScript = controller;
        Init(controller.MyGameSettings, backgroundColor, columnCount, halfRowCount);
    }

    /// <summary>The same without a controller, for fields that stand alone.</summary>
    public void Init(GameSettings settings, Rgba backgroundColor, int columnCount, int halfRowCount)
    {
        Settings = settings;
        hpArr ??= new HexaPointArr<HexaScript>();
        hpArr.Init(rectInner, columnCount, halfRowCount, 1, 1);

        InitHpArrContent();
        if (BackgroundGO is not null)
        {
            BackgroundGO.LocalPosition = new Vector2((float)rectOuter.MiddleX(), (float)rectOuter.MiddleY());
            BackgroundGO.LocalScale = new Vector2((float)rectOuter.Width(), (float)rectOuter.Height());
            var sprite = BackgroundGO.GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.SortingOrder = -10;
                sprite.Color = backgroundColor;
            }
        }

        leftBorderX = (float)hpArr.leftBorderX;
        rightBorderX = (float)hpArr.rightBorderX;
        bottomBorderY = (float)hpArr.bottomBorderY;
        topBorderY = (float)hpArr.topBorderY;
        InitializeComplete = true;
    }

    /// <summary>Creates the missing cells and puts every cell into its initial state.</summary>
    public void InitHpArrContent()
    {
        if (hpArr is null)
        {
            return;
        }

        var settings = Settings ?? GameSettings.Standard();
        var list = new List<HexaScript>();
        for (var x = 0; x < hpArr.GetColumnCount(); x++)
        {
            for (var y = 0; y < hpArr.GetRowCount(x); y++)
            {
                var cell = hpArr.GetObj(x, y);
                if (cell is null)
                {
                    var point = hpArr.GetPoint(x, y)!;
                    cell = CellFactory(GameObject);
                    hpArr.SetObjByIdx(cell, x, y);
                    cell.GameObject.LocalPosition = new Vector2(point.WorldX, point.WorldY);
                    cell.GameObject.LocalScale = new Vector2(
                        settings.XHexagonScaleMult * hpArr.CommonMult, settings.YHexagonScaleMult * hpArr.CommonMult);
                    cell.MyPoint = point;
                    cell.MyFieldScript = this;
                }

                cell.Index = list.Count;
                list.Add(cell);
            }
        }

        // Cells that left the grid are gone; the index files the cells of the new layout as they are put into None.
        foreach (var old in cells)
        {
            old.IndexedState = null;
        }

        cells = list.ToArray();
        byState.Reset(cells);
        foreach (var cell in cells)
        {
            cell.CacheNeighbours();
            cell.Init(settings);
        }
    }

    /// <summary>Every cell empty and in None.</summary>
    public void ResetHexas()
    {
        if (hpArr is null)
        {
            return;
        }

        var settings = Settings ?? GameSettings.Standard();
        foreach (var cell in cells)
        {
            cell.Init(settings);
        }
    }

    /// <summary>Every cell of the grid, column by column, each column bottom to top.</summary>
    public IReadOnlyList<HexaScript> AllCells() => cells;

    /// <summary>The same cells as <see cref="AllCells"/>, as the array the rules walk without an interface call.</summary>
    internal HexaScript[] CellArray => cells;

    /// <summary>The cells in a state, in position order; empty when there are none.</summary>
    public IReadOnlyCollection<HexaScript> CellsInState(HexaState state) => byState.CellsIn(state);

    internal void MoveInStateIndex(HexaScript cell, HexaState newState) => byState.Move(cell, newState);

    internal void RemoveFromStateIndex(HexaScript cell) => byState.Remove(cell);
}
