/*
 * Carries one frame's hit as an event type and a cell; ClickedCell is filled in for either field,
 * and the two filtered properties return it only when the type matches, which lets the event
 * machine tell board from keypad.
 */
using Kolvane.Core.Puzzle;

namespace Kolvane.Game.Input;

/// <summary>One frame's decoded input: which field was hit and which cell.</summary>
public sealed class UserEvent : Initiable
{
    public UserEventType EventType { get; set; }

    public HexaScript? ClickedCell { get; set; }

    public HexaScript? ClickedPfCell => EventType == UserEventType.PLAY_FIELD_CLICKED ? ClickedCell : null;

    public HexaScript? ClickedCfCell => EventType == UserEventType.CHOICE_FIELD_CLICKED ? ClickedCell : null;

    public void Init() => SetNoEvent();

    public void SetNoEvent()
    {
        EventType = UserEventType.NONE;
        // Cleared with the type, because the event machine also reads ClickedCell without checking
        // EventType.
        ClickedCell = null;
    }

    public bool IsPfCellClicked() => EventType == UserEventType.PLAY_FIELD_CLICKED;

    public bool IsCfCellClicked() => EventType == UserEventType.CHOICE_FIELD_CLICKED;

    public override string ToString() => "{" + EventType + ", " + (ClickedCell?.ToString() ?? "-") + "}";
}
