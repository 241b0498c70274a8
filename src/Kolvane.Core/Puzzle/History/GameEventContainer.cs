using Kolvane.Platform;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// The undo/redo history with its cursor, the shared current entry that describes the change just made, undone
/// or redone, and the fired flag the frame loop takes. Recording at the cursor replaces one entry; the entries
/// after it stay, so a later redo can still apply them.
/// </summary>
public sealed class GameEventContainer
{
    public GameEvent CurrentGameEvent { get; } = new();

    public List<GameEvent> GameEventStack { get; } = new();

    public int AfterLastEventIndex { get; private set; }

    public bool IsFired { get; private set; }

    /// <summary>The cells the last recorded, undone or redone step changed: one, or every cell of a batch.</summary>
    public IReadOnlyList<HexaScript> LastStepCells => lastStepCells;

    private readonly List<HexaScript> lastStepCells = new();
    private int lastBatch;

    public void Init()
    {
        GameEventStack.Clear();
        AfterLastEventIndex = 0;
        IsFired = false;
        CurrentGameEvent.Init();
        lastStepCells.Clear();
    }

    /// <summary>Records a value change; the old state is the cell's current state.</summary>
    public void FireNewEvent(HexaScript cell, string oldValue) => FireNewEvent(cell, oldValue, cell.MyState);

    /// <summary>Records a state change; the old text is the cell's current text.</summary>
    public void FireNewEvent(HexaScript cell, HexaState oldState) => FireNewEvent(cell, cell.Text, oldState);

    public void FireNewEvent(HexaScript cell, string oldValue, HexaState oldState)
    {
        lastStepCells.Clear();
        Record(new GameEvent(PlatformServices.Clock.Now, cell, oldValue, oldState));
        IsFired = true;
    }

    /// <summary>
    /// Records changes already made to several cells as one step: one undo gives all of them back, one redo takes
    /// all of them again. Each change names the cell (with its new text and state) and what it held before.
    /// </summary>
    public void FireNewBatch(IReadOnlyList<(HexaScript Cell, string OldValue, HexaState OldState)> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (changes.Count == 0)
        {
            return;
        }

        lastStepCells.Clear();
        var batch = ++lastBatch;
        foreach (var (cell, oldValue, oldState) in changes)
        {
            Record(new GameEvent(PlatformServices.Clock.Now, cell, oldValue, oldState) { Batch = batch });
        }

        IsFired = true;
    }

    private void Record(GameEvent entry)
    {
        if (AfterLastEventIndex == GameEventStack.Count)
        {
            GameEventStack.Add(entry);
            AfterLastEventIndex = GameEventStack.Count;
        }
        else
        {
            GameEventStack[AfterLastEventIndex] = entry;
            AfterLastEventIndex++;
        }

        CurrentGameEvent.CopyFrom(entry);
        if (entry.PlayFieldObj is { } cell)
        {
            lastStepCells.Add(cell);
        }
    }

    /// <summary>Gives the cell its old text back; roles stay as the entry left them.</summary>
    public void UndoGameEvent()
    {
        if (AfterLastEventIndex == 0)
        {
            return;
        }

        lastStepCells.Clear();
        int batch;
        do
        {
            AfterLastEventIndex--;
            batch = GameEventStack[AfterLastEventIndex].Batch;
            CurrentGameEvent.CopyFromWithoutTs(GameEventStack[AfterLastEventIndex]);
            CurrentGameEvent.SwapValues();
            CurrentGameEvent.Ts = PlatformServices.Clock.Now;
            NoteStepCell();
        }
        while (batch != 0 && AfterLastEventIndex > 0 && GameEventStack[AfterLastEventIndex - 1].Batch == batch);

        IsFired = true;
    }

    public void RedoGameEvent()
    {
        if (AfterLastEventIndex == GameEventStack.Count)
        {
            return;
        }

        lastStepCells.Clear();
        int batch;
        do
        {
            batch = GameEventStack[AfterLastEventIndex].Batch;
            CurrentGameEvent.CopyFromWithoutTs(GameEventStack[AfterLastEventIndex]);
            CurrentGameEvent.Ts = PlatformServices.Clock.Now;
            NoteStepCell();
            AfterLastEventIndex++;
        }
        while (batch != 0 && AfterLastEventIndex < GameEventStack.Count && GameEventStack[AfterLastEventIndex].Batch == batch);

        IsFired = true;
    }

    private void NoteStepCell()
    {
        if (CurrentGameEvent.PlayFieldObj is { } cell)
        {
            lastStepCells.Add(cell);
        }
    }

    /// <summary>The fired flag, cleared by reading it.</summary>
    public bool CheckEventIsFired()
    {
        var fired = IsFired;
        IsFired = false;
        return fired;
    }
}
