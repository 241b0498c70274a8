namespace Kolvane.Core.Puzzle;

/// <summary>One motion: the centre cell for rotations and flips, the vector for translations.</summary>
public readonly record struct TransformElement(HexaTransformType type, int x, int y);
