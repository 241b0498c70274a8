/*
 * Lists the kinds of motion that HexaTransformer applies to grid indexes.
 */
namespace Kolvane.Core.Puzzle;

public enum HexaTransformType
{
    Rotate60AroundPoint = 0,
    MoveByVector = 1,
    FlipAroundHorizontalAxis = 2,
    FlipAroundVerticalAxis = 3,
}
