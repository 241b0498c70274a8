using Kolvane.Core.Config;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>The one writer and reader of game texts for the menu, the games tree, files and links.</summary>
public static class GameRecordIo
{
    public static string Serialize(Game game, GameSaveKind saveKind, int[][]? stateCells, string? msg, GameShareFormat format)
    {
        var payload = GamePayload.FromGame(game, saveKind, stateCells, msg, AppIdentity.AppId);
        return format == GameShareFormat.Base64Url
            ? GameShareCodec.BuildShareUrl(payload.ToCompactUrlJson())
            : payload.ToJson();
    }

    /// <summary>Reads any stored, pasted or linked game text; false with a localised reason otherwise.</summary>
    public static bool TryDeserialize(string? raw, out Game? game, out string? error)
    {
        game = null;
        if (string.IsNullOrWhiteSpace(raw))
        {
            error = HexLocalization.Get("clipboard.empty");
            return false;
        }
        // Reading costs tens of bytes a character: a text longer than any game is refused unread.
        if (!GameTextBound.Fits(raw) || !GameShareCodec.TryDecodeToJson(raw, out var json, out _))
        {
            error = HexLocalization.Get("clipboard.no_kolvane");
            return false;
        }
        return GamePayload.TryParseGameFromLegacyOrPayload(json, out game, out error);
    }
}
