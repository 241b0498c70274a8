/*
 * Tests how FieldScript lays out its cells in the scene and how it keeps them indexed by state.
 * Tests of layout and destruction build a bare field with NewField and call Init themselves; the
 * rest take a complete board. The index is live: writing MyState moves a cell from one set to
 * another at once, also in sets that a caller fetched earlier. A cell that is not destroyed stands
 * in exactly one set, so on the default board the sets add up to 110.
 */
using System.Numerics;
using Kolvane.Core.Config;
using Kolvane.Core.Puzzle;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Tests.Puzzle;

public class FieldScriptTests
{
    /// <summary>
    /// Builds a field that is ready for Init but not yet laid out. The background and both
    /// rectangles are set beforehand, because the layout checked after Init depends on them.
    /// </summary>
    private static FieldScript NewField(out SceneObject background)
    {
        var root = new SceneObject("GameController");
        var field = new SceneObject("PlayField", root).AddComponent<FieldScript>();
        background = new SceneObject("Background", root);
        background.AddComponent<SpriteRenderer>();
        field.BackgroundGO = background;
        field.setRectangles(new Rectangle(-5, 0, 5, 12), new Rectangle(-4.9, 0.1, 4.9, 11.9));
        return field;
    }

    [Fact]
    public void Init_lays_out_cells_background_and_borders()
    {
        var settings = GameSettings.FreshDefaults();
        var field = NewField(out var background);
        field.Init(settings, new Rgba(0.1f, 0.2f, 0.3f, 1), 10, 22);

        Assert.True(field.isInitializeComplete());
        // The cells number half of columns times rows: 10 * 22 / 2 = 110.
        Assert.Equal(110, field.AllCells().Count);
        Assert.Equal(110, field.CellsInState(HexaState.None).Count);
        var cell = field.HpArr!.GetObj(3, 4)!;
        var point = field.HpArr.GetPoint(3, 4)!;
        Assert.Equal(new Vector2(point.WorldX, point.WorldY), cell.GameObject.LocalPosition);
        // 0.8660254 is half the square root of three, the height of a regular hexagon divided by
        // its width from corner to corner.
        Assert.Equal(new Vector2(field.HpArr.CommonMult, 0.8660254f * field.HpArr.CommonMult), cell.GameObject.LocalScale);
        Assert.Same(field, cell.MyFieldScript);
        Assert.NotNull(cell.RendererBg1);
        Assert.NotNull(cell.MyTextObj);
        // Centre and size come from the first rectangle: x runs from -5 to 5 and y from 0 to 12,
        // which gives centre (0, 6) and size (10, 12).
        Assert.Equal(new Vector2(0, 6), background.LocalPosition);
        Assert.Equal(new Vector2(10, 12), background.LocalScale);
        Assert.Equal(-10, background.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal((float)field.HpArr.leftBorderX, field.getLeftBorderX());
        // 11.9 is the top of the second rectangle; the small allowance absorbs float rounding.
        Assert.True(field.getTopBorderY() <= 11.9f + 1e-4);
    }

    [Fact]
    public void Laying_out_again_replaces_every_cell_and_the_state_index()
    {
        var settings = GameSettings.FreshDefaults();
        var field = NewField(out _);
        field.Init(settings, Rgba.White, 10, 22);
        var old = field.HpArr!.GetObj(2, 2)!;
        // The old cell is moved to Source before the second Init, so an index that was not rebuilt
        // would still list it there.
        old.Text = "4";
        old.MyState = HexaState.Source;

        field.Init(settings, Rgba.White, 8, 6);

        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal(24, field.AllCells().Count);
        // The new layout has 8 * 6 / 2 = 24 cells. An equal number of children shows that the old
        // cell objects have left the scene tree too.
        Assert.Equal(24, field.GameObject.Children.Count);
        Assert.Empty(field.CellsInState(HexaState.Source));
        var none = field.CellsInState(HexaState.None);
        Assert.Equal(24, none.Count);
        Assert.All(none, c => Assert.False(c.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_destroyed_cell_leaves_the_index()
    {
        var field = NewField(out _);
        field.Init(GameSettings.FreshDefaults(), Rgba.White, 4, 6);
        var cell = field.HpArr!.GetObj(1, 1)!;
        cell.MyState = HexaState.Error;
        cell.Destroy();
        Assert.Empty(field.CellsInState(HexaState.Error));
        cell.MyState = HexaState.Set; // ignored on a destroyed cell
        Assert.Empty(field.CellsInState(HexaState.Set));
    }

    [Fact]
    public void Reset_empties_every_cell()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]]}"));
        b.PlayFieldScript.ResetHexas();
        Assert.All(b.PlayFieldScript.AllCells(), c => Assert.Equal(("", HexaState.None), (c.Text, c.MyState)));
        Assert.Equal(110, b.PlayFieldScript.CellsInState(HexaState.None).Count);
    }

    [Fact]
    public void A_kept_index_and_a_kept_set_follow_later_state_writes()
    {
        var b = BoardBuilder.Board();
        var field = b.PlayFieldScript;
        // The index and the None set are fetched once and kept, as a caller might do; the checks
        // below fail if either is only a snapshot.
        var index = field.HexasByState;
        var none = index[HexaState.None];
        Assert.Equal(110, none.Count);

        var cell = b.Cell(3, 4);
        cell.Text = "7";
        cell.MyState = HexaState.Error;

        // Read through what was kept, without asking the field again.
        Assert.True(index.TryGetValue(HexaState.Error, out var errors));
        Assert.Contains(cell, errors);
        Assert.Single(errors);
        Assert.DoesNotContain(cell, none);
        Assert.Equal(109, none.Count);

        cell.MyState = HexaState.None;
        Assert.Contains(cell, none);
        Assert.Empty(errors);
        // A state without cells counts as absent from the index, although the set fetched for it
        // earlier stays usable and is simply empty.
        Assert.False(index.ContainsKey(HexaState.Error));
    }

    [Fact]
    public void The_index_matches_the_cells_through_a_whole_game()
    {
        var settings = GameSettings.FreshDefaults();
        settings.CurrentGameLevel = 6;
        var b = new HeadlessBoard(settings, GameModeType.Dazazovid, new SplitMix64(5));
        var game = b.NewGame();
        var index = b.PlayFieldScript.HexasByState;
        // Recomputes each set from the cells themselves and compares it in the order of the cells.
        // For a state that no cell has, the indexer must give an empty set while ContainsKey says
        // false.
        void Matches()
        {
            foreach (var state in Enum.GetValues<HexaState>())
            {
                var expected = b.PlayFieldScript.AllCells().Where(c => c.MyState == state).OrderBy(c => c).ToList();
                Assert.Equal(expected, index[state]);
                Assert.Equal(expected.Count > 0, index.ContainsKey(state));
            }

            Assert.Equal(110, index.Values.Sum(set => set.Count));
        }

        Matches();
        var first = game.sol![0];
        // An entry of sol is x, y, value. One more than the value is a wrong entry, so the index
        // is also checked after a mistake, which is then undone to let the game go on.
        b.Enter(first[0], first[1], (first[2] + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Matches();
        b.Undo();
        // The last entry of sol is left out, and the game must have reached OuterGame all the
        // same.
        foreach (var c in game.sol.SkipLast(1))
        {
            b.Enter(c[0], c[1], c[2].ToString(System.Globalization.CultureInfo.InvariantCulture));
            Matches();
        }

        Assert.Equal(MainStateType.OuterGame, b.States.MainState);
        b.PlayFieldScript.ResetHexas();
        Matches();
    }

    [Fact]
    public void Writing_states_while_walking_a_set_does_not_break_the_walk()
    {
        var b = BoardBuilder.Board();
        var field = b.PlayFieldScript;
        var walked = 0;
        // Each write takes the current cell out of the very set being walked. The walk must still
        // reach all 110 cells, without an exception and without skipping any.
        foreach (var cell in field.CellsInState(HexaState.None))
        {
            cell.MyState = HexaState.Set;
            walked++;
        }

        Assert.Equal(110, walked);
        Assert.Equal(110, field.CellsInState(HexaState.Set).Count);
        Assert.Empty(field.CellsInState(HexaState.None));
    }
}
