using System.Buffers;

namespace Kolvane.Server.Api;

/// <summary>
/// The answer to a preference write: the stored blobs as <c>ApiUserPrefsResponse</c>, written from the texts
/// exactly as the client escaped them. They are valid JSON strings already, so nothing is escaped again.
/// </summary>
public sealed class PrefsEcho(PrefsUpload upload, bool localImportDone) : IResult
{
    public async Task ExecuteAsync(HttpContext context)
    {
        ReadOnlySpan<byte> flag = localImportDone ? "true}"u8 : "false}"u8;
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = "{\"game_settings\":\"\",\"user_games\":\"\",\"local_import_done\":".Length
            + upload.EscapedGameSettings.Length + upload.EscapedUserGames.Length + flag.Length;
        var writer = response.BodyWriter;
        writer.Write("{\"game_settings\":\""u8);
        writer.Write(upload.EscapedGameSettings);
        writer.Write("\",\"user_games\":\""u8);
        writer.Write(upload.EscapedUserGames);
        writer.Write("\",\"local_import_done\":"u8);
        writer.Write(flag);
        await writer.FlushAsync(context.RequestAborted);
    }
}
