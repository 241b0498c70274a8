using System.Text;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Core.Exchange;

/// <summary>
/// Captures a game from the link (or game file) the application was started with, and hands it to the
/// scene root once start-up is done. A failure does not stop the start: the game then starts as usual, the log
/// has one line "GameFile: refused NAME: REASON" and <see cref="TakeRefusalNotice"/> gives the player's notice
/// (that it is no Kolvane game, or why the file could not be read).
/// </summary>
public static class GameDeepLinkLoader
{
    /// <summary>Longest game file read from the command line (<see cref="GameTextBound"/>).</summary>
    public const int MaxGameFileChars = GameTextBound.MaxChars;

    // What the current game was handed to open; each game has its own.
    private sealed class Handed
    {
        public Game? PendingGame;
        public string? ApplicationUrl;
        public string? RefusalNotice;
    }

    private static Handed HandedOver => PlatformContext.Current.Slot(() => new Handed());

    private static Game? pendingGame
    {
        get => HandedOver.PendingGame;
        set => HandedOver.PendingGame = value;
    }

    /// <summary>The share URL, "kolvane:" URL or game file path from the command line; empty for a normal start.</summary>
    public static string? ApplicationUrl
    {
        get => HandedOver.ApplicationUrl;
        set => HandedOver.ApplicationUrl = value;
    }

    public const string NoGameKey = "clipboard.no_kolvane";
    public const string MissingKey = "msg.game_file_missing";
    public const string UnreadableKey = "msg.game_file_unreadable";
    public const string TooLargeKey = "msg.game_file_too_large";

    private static string? refusalNotice
    {
        get => HandedOver.RefusalNotice;
        set => HandedOver.RefusalNotice = value;
    }

    public static bool HasPendingGame => pendingGame is not null;

    /// <summary>What the player is told about the last argument that held no game, once; null when there is none.</summary>
    public static string? TakeRefusalNotice()
    {
        var notice = refusalNotice;
        refusalNotice = null;
        return notice;
    }

    public static void TryCaptureFromApplicationUrl()
    {
        pendingGame = null;
        refusalNotice = null;
        var url = ApplicationUrl?.Trim();
        if (string.IsNullOrEmpty(url))
        {
            return;
        }

        var isLink = !NamesFile(url);
        // A link carries the game itself: the log names it only as a link.
        var name = isLink ? "link" : SafeFileName(url);
        string text;
        if (isLink)
        {
            if (GameShareCodec.ExtractGParam(url) is null && url.Contains("://", StringComparison.Ordinal))
            {
                Refuse(name, "the link holds no game", HexLocalization.Get(NoGameKey));
                return;
            }

            text = url;
        }
        else
        {
            var file = ReadGameFile(url);
            if (file.Text is null)
            {
                Refuse(name, file.Reason!, HexLocalization.Format(file.NoticeKey!, "name", name));
                return;
            }

            text = file.Text;
        }

        if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
        {
            Refuse(name, "not a Kolvane game (" + (error ?? "no game") + ")", HexLocalization.Get(NoGameKey));
            return;
        }

        game.StripSolution();
        pendingGame = game;
    }

    /// <summary>
    /// Whether an argument names a game file: one of that name exists or it looks like a path. Anything else is a
    /// link or a game text given as it is (and is named only as a link: it carries the game itself).
    /// </summary>
    public static bool NamesFile(string argument)
    {
        var url = argument.Trim();
        return !(url.Contains("://", StringComparison.Ordinal) || url.StartsWith("kolvane:", StringComparison.OrdinalIgnoreCase)
            || (!SafeExists(url) && !LooksLikePath(url)));
    }

    private static bool LooksLikePath(string text) =>
        !text.StartsWith('{') && (text.Contains('/') || text.Contains('\\')
            || text.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || text.EndsWith(".txt", StringComparison.OrdinalIgnoreCase));

    private static bool SafeExists(string path)
    {
        try
        {
            return File.Exists(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static void Refuse(string name, string reason, string notice)
    {
        GameLog.Info("GameFile: refused " + name + ": " + reason);
        refusalNotice = notice;
    }

    // The last part of the path, without control characters, so a log line stays one line.
    private static string SafeFileName(string path)
    {
        string name;
        try
        {
            name = Path.GetFileName(path);
        }
        catch (ArgumentException)
        {
            name = path;
        }

        var clean = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            clean.Append(char.IsControl(c) ? '?' : c);
        }

        return clean.Length > 0 ? clean.ToString() : "(no name)";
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

    /// <summary>The text of a game file named on the command line, or why there is none (for the log and the player).</summary>
    private static (string? Text, string? Reason, string? NoticeKey) ReadGameFile(string argument)
    {
        try
        {
            if (!File.Exists(argument))
            {
                return (null, "no such file", MissingKey);
            }

            return GameTextBound.ReadFile(argument) is { } text
                ? (text, null, null)
                : (null, "longer than " + MaxGameFileChars + " characters", TooLargeKey);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "cannot be read (" + ex.GetType().Name + ")", UnreadableKey);
        }
    }

}
