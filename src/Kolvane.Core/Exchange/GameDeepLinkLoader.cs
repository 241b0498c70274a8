using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>
/// Captures a game from the link (or game file) the application was started with, and hands it to the
/// scene root once start-up is done. Any failure is silent: the game then starts as usual.
/// </summary>
public static class GameDeepLinkLoader
{
    /// <summary>Longest game file read from the command line (<see cref="GameTextBound"/>).</summary>
    public const int MaxGameFileChars = GameTextBound.MaxChars;

    private static Game? pendingGame;

    /// <summary>The share URL, "kolvane:" URL or game file path from the command line; empty for a normal start.</summary>
    public static string? ApplicationUrl { get; set; }

    public static bool HasPendingGame => pendingGame is not null;

    public static void TryCaptureFromApplicationUrl()
    {
        pendingGame = null;
        var url = ApplicationUrl?.Trim();
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        var text = ReadGameFileOrNull(url) ?? url;
        if (ReferenceEquals(text, url) && GameShareCodec.ExtractGParam(url) is null)
        {
            return;
        }
        if (!GameRecordIo.TryDeserialize(text, out var game, out _) || game is null)
        {
            return;
        }
        game.StripSolution();
        pendingGame = game;
    }

    public static bool TryConsumePendingGame(IDeepLinkGameHost? host)
    {
        if (host is null || pendingGame is null)
        {
            return false;
        }
        var game = pendingGame;
        pendingGame = null;
        host.SetMainStateGameMode(MainStateType.NewGame, GameModeType.Dazazovid);
        host.PendingPresetGame = game;
        return true;
    }

    /// <summary>The text of a game file named on the command line, or null when the argument is no such file.</summary>
    private static string? ReadGameFileOrNull(string argument)
    {
        if (argument.Contains("://", StringComparison.Ordinal) || argument.StartsWith("kolvane:", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        try
        {
            return File.Exists(argument) ? GameTextBound.ReadFile(argument) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

}
