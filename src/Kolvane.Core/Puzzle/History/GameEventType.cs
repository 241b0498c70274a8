/*
 * Tells two kinds of change apart by fixed numbers, 0 and 1.
 */
namespace Kolvane.Core.Puzzle;

public enum GameEventType
{
    VALUE_CHANGED = 0,
    STATE_CHANGED = 1,
}
