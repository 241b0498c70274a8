/*
 * Tests the undo and redo history of a board: a list of entries, GameEventStack, and a cursor,
 * AfterLastEventIndex, that tells how many of them are applied. Undo steps the cursor back, redo
 * steps it forward, and a new entry is written at the cursor. Changes reach the history through
 * the board's Enter, or by writing the cells first and then reporting them with FireNewEvent or
 * FireNewBatch. CheckEventIsFired tells whether something happened since it was last asked, and
 * asking clears the answer.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Puzzle;

public class HistoryTests
{
    [Fact]
    public void Recording_at_the_cursor_replaces_one_entry_and_keeps_the_rest_for_redo()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[0,0,1]],\"s\":[]}"));
        var h = b.MyGameEventContainer;
        b.Enter(1, 1, "1"); // A
        b.Enter(2, 2, "2"); // B
        b.Enter(3, 3, "3"); // C
        b.Undo();
        b.Undo();
        // Three entries less two undos leave the cursor at 1; B and C stay in the list for redo.
        Assert.Equal(1, h.AfterLastEventIndex);
        Assert.Equal("", b.Cell(2, 2).Text);

        b.Enter(5, 5, "4"); // D
        // D takes the place of B at index 1 and C keeps index 2, so the redo below applies C,
        // although C was first entered after B.
        Assert.Equal(new[] { (1, 1), (5, 5), (3, 3) }, h.GameEventStack.Select(e => (e.PlayFieldObj!.X, e.PlayFieldObj.Y)));
        Assert.Equal(2, h.AfterLastEventIndex);

        b.Redo();
        Assert.Equal("3", b.Cell(3, 3).Text);
        Assert.Equal(3, h.AfterLastEventIndex);
    }

    [Fact]
    public void A_batch_is_undone_and_redone_as_one_step_between_single_entries()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[0,0,1]],\"s\":[]}"));
        var h = b.MyGameEventContainer;
        b.Enter(1, 1, "1");
        b.Enter(2, 2, "2");
        var cleared = new[] { b.Cell(1, 1), b.Cell(2, 2) };
        // Taken before the cells are cleared, because the batch needs the former texts and states.
        // ToList matters: a query evaluated later would read the cells when they are already
        // empty.
        var changes = cleared.Select(c => (c, c.Text, c.MyState)).ToList();
        foreach (var c in cleared)
        {
            c.Text = "";
            c.MyState = HexaState.None;
        }

        h.FireNewBatch(changes);
        Assert.True(h.CheckEventIsFired());
        Assert.Equal(cleared, h.LastStepCells);
        b.Enter(3, 3, "3");

        b.Undo(); // the single entry after the batch
        Assert.Equal(("", "", ""), (b.Cell(1, 1).Text, b.Cell(2, 2).Text, b.Cell(3, 3).Text));
        b.Undo(); // the whole batch at once
        Assert.Equal(("1", "2"), (b.Cell(1, 1).Text, b.Cell(2, 2).Text));
        Assert.Equal(2, h.AfterLastEventIndex);
        Assert.Equal(2, h.LastStepCells.Count);
        b.Undo(); // then the entries from before it, one by one
        Assert.Equal(("1", ""), (b.Cell(1, 1).Text, b.Cell(2, 2).Text));

        b.Redo();
        b.Redo();
        Assert.Equal(("", ""), (b.Cell(1, 1).Text, b.Cell(2, 2).Text));
        // The batch takes one place per cell: two single entries and a batch of two cells bring
        // the cursor to 4, though only three steps were made. Undoing the batch therefore moved it
        // from 4 to 2.
        Assert.Equal(4, h.AfterLastEventIndex);

        h.FireNewBatch([]); // nothing changed: no step
        Assert.False(h.CheckEventIsFired());
    }

    [Fact]
    public void Undo_and_redo_swap_texts_and_fire_once_each()
    {
        var b = BoardBuilder.Board();
        b.NewGame(BoardBuilder.Task("{\"t\":[[0,0,1]],\"s\":[]}"));
        var h = b.MyGameEventContainer;
        var cell = b.Cell(4, 4);
        var old = cell.Text;
        cell.Text = "7";
        // The cell already holds its new text, so the former one has to be handed over.
        h.FireNewEvent(cell, old);
        Assert.True(h.CheckEventIsFired());
        Assert.False(h.CheckEventIsFired());

        h.UndoGameEvent();
        Assert.Equal("", cell.Text);
        // An undo reports itself as a change in the opposite direction: the old value is the "7"
        // just removed, the new one the empty text.
        Assert.Equal(("", "7"), (h.CurrentGameEvent.NewValue, h.CurrentGameEvent.OldValue));
        Assert.Equal(GameEventType.VALUE_CHANGED, h.CurrentGameEvent.EventType);
        Assert.True(h.CheckEventIsFired());

        h.UndoGameEvent(); // at the start: nothing, not fired
        Assert.False(h.CheckEventIsFired());

        h.RedoGameEvent();
        Assert.Equal("7", cell.Text);
        Assert.True(h.CheckEventIsFired());
        h.RedoGameEvent();
        Assert.False(h.CheckEventIsFired());
    }

    [Fact]
    public void Undo_restores_texts_but_not_roles()
    {
        var b = BoardBuilder.Board(gameMode: GameModeType.Rededudude);
        b.NewGame();
        var h = b.MyGameEventContainer;
        var cell = b.Cell(3, 3);
        cell.Text = "4";
        cell.MyState = HexaState.Source;
        h.FireNewEvent(cell, "", HexaState.None);
        Assert.Equal(GameEventType.STATE_CHANGED, h.CurrentGameEvent.EventType);

        h.UndoGameEvent();
        // The former state None was passed along, yet undo brings back only the text; the cell
        // stays a Source.
        Assert.Equal(HexaState.Source, cell.MyState);
        Assert.Equal("", cell.Text);
        Assert.Equal(0, h.AfterLastEventIndex);
    }

    [Fact]
    public void Entries_carry_the_clock_time_and_init_empties_everything()
    {
        // The clock is shared by the whole process, so it is set before the board is made and put
        // back in the finally block; otherwise later tests would read a clock that stands still.
        var clock = new Kolvane.Platform.ManualClock(new DateTime(2026, 3, 4, 5, 6, 7));
        Kolvane.Platform.PlatformServices.Clock = clock;
        try
        {
            var b = BoardBuilder.Board();
            b.NewGame(BoardBuilder.Task("{\"t\":[[0,0,1]],\"s\":[]}"));
            clock.AdvanceFrame(2);
            b.Enter(1, 1, "3");
            var h = b.MyGameEventContainer;
            // Two seconds after the start time: 7 + 2 = 9.
            Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 9), h.GameEventStack[0].Ts);
            h.Init();
            Assert.Empty(h.GameEventStack);
            // After Init the current event is a blank one rather than null, so its fields can
            // still be read.
            Assert.Equal(DateTime.MinValue, h.CurrentGameEvent.Ts);
            Assert.Null(h.CurrentGameEvent.PlayFieldObj);
        }
        finally
        {
            Kolvane.Platform.PlatformServices.ResetToDefaults();
        }
    }
}
