using Kolvane.Core.Localization;
using Kolvane.Platform;

namespace Kolvane.Core.Exchange;

/// <summary>
/// Hands a game file of the share folder to the desktop: its text goes onto the clipboard and the file is shown
/// in the file manager. Nothing new is written; the caller exported the file first. Failures never raise: they
/// give false with <see cref="LastError"/> set.
/// </summary>
public static class NativeFileShare
{
    public const string DefaultMimeType = "application/octet-stream";

    /// <summary>Why the last share failed, in the player's language (it is shown in a message); null after a success.</summary>
    public static string? LastError
    {
        get => PlatformContext.Current.Slot(() => new LastProblem()).Text;
        private set => PlatformContext.Current.Slot(() => new LastProblem()).Text = value;
    }

    // Per game: what one game failed to share says nothing about another.
    private sealed class LastProblem
    {
        public string? Text;
    }

    public static string DefaultChooserTitle => HexLocalization.Get("dialog.share_chooser");

    /// <summary>
    /// True when the game text is on the clipboard and the file manager was started on the file. The MIME type
    /// and chooser title belong to share sheets; a desktop has none, so they are accepted and not used.
    /// </summary>
    public static bool TryShareFile(string? filePath, string? mimeType = null, string? chooserTitle = null)
    {
        LastError = null;
        if (string.IsNullOrWhiteSpace(filePath))
        {
            LastError = HexLocalization.Get("msg.share_reason_no_path");
            return false;
        }

        try
        {
            if (!File.Exists(filePath))
            {
                LastError = HexLocalization.Get("msg.share_reason_not_found");
                GameLog.Error("NativeFileShare: file not found: " + Path.GetFileName(filePath));
                return false;
            }

            string text;
            try
            {
                text = File.ReadAllText(filePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                LastError = HexLocalization.Format("msg.share_reason_read", "detail", ex.Message);
                return false;
            }

            if (text.Length == 0)
            {
                LastError = HexLocalization.Get("msg.share_reason_empty");
                return false;
            }

            if (!GameContext.Current.Ports.Clipboard.SetText(text))
            {
                LastError = HexLocalization.Get("msg.share_reason_clipboard");
                GameLog.Warning("NativeFileShare: the clipboard did not take the game text");
                return false;
            }

            if (!GameContext.Current.Ports.Shell.RevealFile(filePath))
            {
                LastError = HexLocalization.Get("msg.share_reason_file_manager");
                GameLog.Warning("NativeFileShare: the file manager could not be started for " + Path.GetFileName(filePath));
                return false;
            }

            return true;
        }
        catch (Exception ex)
        {
            // A port that raises must not end the game; the caller shows the reason.
            LastError = ex.Message;
            GameLog.Error("NativeFileShare: " + ex.GetType().Name + ": " + ex.Message);
            return false;
        }
    }
}
