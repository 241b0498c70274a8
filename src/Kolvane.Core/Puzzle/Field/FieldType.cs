/*
 * Gives a FieldScript its role, which IsPlayField and IsChooseField test.
 */
namespace Kolvane.Core.Puzzle;

public enum FieldType
{
    PlayField = 0,
    ChooseField = 1,
}
