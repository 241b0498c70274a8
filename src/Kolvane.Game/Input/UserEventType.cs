/*
 * Tells play-field clicks from choice-field clicks; an unset value is NONE.
 */
namespace Kolvane.Game.Input;

public enum UserEventType
{
    NONE = 0,
    PLAY_FIELD_CLICKED = 1,
    CHOICE_FIELD_CLICKED = 2,
}
