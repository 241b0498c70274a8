namespace Kolvane.Core.Config;

/// <summary>Which cell values are allowed; stored as its number in the persisted settings.</summary>
public enum NumberSignMode
{
    AllIntegers = 0,
    NonNegative = 1,
    PositiveOnly = 2,
}
