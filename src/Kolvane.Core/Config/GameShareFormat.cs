namespace Kolvane.Core.Config;

/// <summary>Which text form a shared game takes; stored as its number in the persisted settings.</summary>
public enum GameShareFormat
{
    Classic = 0,
    Base64Url = 1,
}
