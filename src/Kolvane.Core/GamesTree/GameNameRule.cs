using Kolvane.Core.Exchange;

namespace Kolvane.Core.GamesTree;

/// <summary>
/// Names of games and folders typed or pasted by the user: as long as a payload file name may be, and free of
/// control characters, which would end up in file names, logs and the one-line rows of the list.
/// </summary>
public static class GameNameRule
{
    public const int MaxLength = GamePayloadFile.MaxNameLength;

    /// <summary>The message key of what is wrong with a trimmed, non-empty name without "/", or null when it is fine.</summary>
    public static string? ProblemKey(string name)
    {
        if (name.Length > MaxLength)
        {
            return "msg.name_too_long";
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return "msg.name_control_chars";
            }
        }

        return null;
    }

    /// <summary>The English reason for the log, for a key <see cref="ProblemKey"/> gave.</summary>
    public static string Reason(string problemKey) =>
        problemKey == "msg.name_too_long" ? "name longer than " + MaxLength + " characters" : "name holds a control character";
}
