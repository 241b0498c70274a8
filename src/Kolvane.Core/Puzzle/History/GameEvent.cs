using Kolvane.Platform;

namespace Kolvane.Core.Puzzle;

/// <summary>One committed change of a play-field cell: its text and state before and after.</summary>
public sealed class GameEvent
{
    public GameEvent()
    {
        Init();
    }

    /// <summary>
    /// The new text and state are read from the cell here, so the cell must already be changed when
    /// the entry is built.
    /// </summary>
    public GameEvent(DateTime ts, HexaScript cell, string oldValue, HexaState oldState)
    {
        Ts = ts;
        PlayFieldObj = cell;
        OldValue = oldValue ?? "";
        OldState = oldState;
        NewValue = cell.Text;
        NewState = cell.MyState;
    }

    public GameEvent(HexaScript cell, string oldValue, HexaState oldState)
        : this(PlatformServices.Clock.Now, cell, oldValue, oldState)
    {
    }

    public GameEvent(HexaScript cell, string oldValue)
        : this(cell, oldValue, HexaState.None)
    {
    }

    public DateTime Ts { get; set; }

    public HexaScript? PlayFieldObj { get; private set; }

    public string NewValue { get; private set; } = "";

    public string OldValue { get; private set; } = "";

    public HexaState OldState { get; private set; }

    public HexaState NewState { get; private set; }

    /// <summary>Entries of one step that undo and redo take together (a restart); 0 for an entry of its own.</summary>
    public int Batch { get; internal set; }

    /// <summary>
    /// A state difference wins, even if the text changed as well.
    /// </summary>
    public GameEventType EventType => OldState != NewState ? GameEventType.STATE_CHANGED : GameEventType.VALUE_CHANGED;

    public void Init()
    {
        Ts = DateTime.MinValue;
        PlayFieldObj = null;
        NewValue = OldValue = "";
        OldState = NewState = HexaState.None;
        Batch = 0;
    }

    /// <summary>Copies every field and applies it: the cell gets the new text and state.</summary>
    public void CopyFrom(GameEvent other)
    {
        Ts = other.Ts;
        CopyFromWithoutTs(other);
    }

    public void CopyFromWithoutTs(GameEvent other)
    {
        PlayFieldObj = other.PlayFieldObj;
        NewValue = other.NewValue;
        OldValue = other.OldValue;
        OldState = other.OldState;
        NewState = other.NewState;
        Batch = other.Batch;
        if (PlayFieldObj is not null)
        {
            PlayFieldObj.Text = NewValue;
            PlayFieldObj.MyState = NewState;
        }
    }

    /// <summary>Exchanges the texts and gives the cell the text from before the change; states stay.</summary>
    public void SwapValues()
    {
        (OldValue, NewValue) = (NewValue, OldValue);
        // Undoing "5" to "7": the copy has just written "7", and this puts "5" back.
        if (PlayFieldObj is not null)
        {
            PlayFieldObj.Text = NewValue;
        }
    }

    public override string ToString() =>
        "{ts:" + Ts + ", playFieldObj:" + PlayFieldObj + ", oldValue:" + OldValue + ", oldState:" + OldState + ", newState:" + NewState + "}";
}
