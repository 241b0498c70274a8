namespace Kolvane.Core.Config;

/// <summary>Why the games tree was not written; <see cref="None"/> when it was.</summary>
public enum UserGamesSaveRefusal
{
    None = 0,
    Cycle,
    TooDeep,
    TooManyNodes,
    NotSerializable,

    /// <summary>The preferences could not keep the text (a file that could not be read at start, a full disk).</summary>
    NotWritten,
}
