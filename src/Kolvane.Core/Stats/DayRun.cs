namespace Kolvane.Core.Stats;

/// <summary>Consecutive UTC calendar days, each with at least one solved task, first and last included.</summary>
public readonly record struct DayRun(DateOnly First, DateOnly Last)
{
    public int Length => Last.DayNumber - First.DayNumber + 1;
}
