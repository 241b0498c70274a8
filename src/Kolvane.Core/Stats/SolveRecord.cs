namespace Kolvane.Core.Stats;

/// <summary>
/// What the win overlay shows after a solve: the time, and whether it beat the best time held before. The first solve
/// of a category has nothing to beat (<see cref="PreviousBestSeconds"/> is null) and is not a new best.
/// </summary>
public readonly record struct SolveRecord(int Seconds, int? PreviousBestSeconds, bool IsNewBest);
