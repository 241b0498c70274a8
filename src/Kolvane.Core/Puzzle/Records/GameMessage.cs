namespace Kolvane.Core.Puzzle;

/// <summary>The author's short message of a game.</summary>
public static class GameMessage
{
    public const int MaxLength = 255;

    /// <summary>Trimmed text of at most <see cref="MaxLength"/> UTF-16 units; null when blank.</summary>
    public static string? Clamp(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var trimmed = value.Trim();
        if (trimmed.Length <= MaxLength)
        {
            return trimmed;
        }

        // Never keep half of a surrogate pair: the cut would leave a broken character behind.
        var cut = char.IsHighSurrogate(trimmed[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        // Trimmed again after the cut, so a clamped message clamps to itself and survives every save and load.
        return trimmed[..cut].TrimEnd();
    }
}
