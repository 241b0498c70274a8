using System.Security.Cryptography;
using System.Text;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// The log line for a generated task. It names the level and a short id of the task, never its solution, so a log
/// a player shares does not give the answer away; with KOLVANE_LOG=debug it carries the whole task with its
/// solution, which end-to-end checks read back.
/// </summary>
public static class GeneratedTaskLog
{
    public const string Variable = "KOLVANE_LOG";

    public const string Prefix = "GameSource: generated level ";

    /// <summary>The line for a task of a level, by the environment's KOLVANE_LOG.</summary>
    public static string Line(int level, Game game) => Line(level, game, Environment.GetEnvironmentVariable(Variable));

    public static string Line(int level, Game game, string? logSetting) =>
        Prefix + level + " task " + (IsDebug(logSetting) ? game.ToJson() : "id " + TaskId(game));

    public static bool IsDebug(string? logSetting) => string.Equals(logSetting?.Trim(), "debug", StringComparison.OrdinalIgnoreCase);

    /// <summary>Twelve hex digits of the SHA-256 of the task without its solution: the same task, the same id.</summary>
    public static string TaskId(Game game)
    {
        var task = new Game { t = game.t, s = game.s, msg = game.msg };
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(task.ToJson()));
        return Convert.ToHexStringLower(hash)[..12];
    }
}
