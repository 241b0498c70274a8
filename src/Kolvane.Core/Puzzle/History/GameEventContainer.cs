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

    public void Init()
    {
        GameEventStack.Clear();
        AfterLastEventIndex = 0;
        IsFired = false;
        CurrentGameEvent.Init();
    }

    /// <summary>Records a value change; the old state is the cell's current state.</summary>
    public void FireNewEvent(HexaScript cell, string oldValue) => FireNewEvent(cell, oldValue, cell.MyState);

    /// <summary>Records a state change; the old text is the cell's current text.</summary>
    public void FireNewEvent(HexaScript cell, HexaState oldState) => FireNewEvent(cell, cell.Text, oldState);

    public void FireNewEvent(HexaScript cell, string oldValue, HexaState oldState)
    {
        var entry = new GameEvent(PlatformServices.Clock.Now, cell, oldValue, oldState);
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
        IsFired = true;
    }

    /// <summary>Gives the cell its old text back; roles stay as the entry left them.</summary>
    public void UndoGameEvent()
    {
        if (AfterLastEventIndex == 0)
        {
            return;
        }

        AfterLastEventIndex--;
        CurrentGameEvent.CopyFromWithoutTs(GameEventStack[AfterLastEventIndex]);
        CurrentGameEvent.SwapValues();
        CurrentGameEvent.Ts = PlatformServices.Clock.Now;
        IsFired = true;
    }

    public void RedoGameEvent()
    {
        if (AfterLastEventIndex == GameEventStack.Count)
        {
            return;
        }

        CurrentGameEvent.CopyFromWithoutTs(GameEventStack[AfterLastEventIndex]);
        CurrentGameEvent.Ts = PlatformServices.Clock.Now;
        IsFired = true;
        AfterLastEventIndex++;
    }

    /// <summary>The fired flag, cleared by reading it.</summary>
    public bool CheckEventIsFired()
    {
        var fired = IsFired;
        IsFired = false;
        return fired;
    }
}
