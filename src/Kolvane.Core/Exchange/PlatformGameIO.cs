using Kolvane.Core.Localization;
using Kolvane.Platform;

namespace Kolvane.Core.Exchange;

/// <summary>The clipboard for game texts: reading a pasted game and putting a text there. Nothing here raises.</summary>
public static class PlatformGameIO
{
    /// <summary>The longest text a paste may be: what a share link may unpack to. Longer texts are no game.</summary>
    public const int MaxPasteLength = GameTextBound.MaxChars;

    /// <summary>Why the last read gave no text, in English for the log (never the text itself); null after a success.</summary>
    public static string? LastReadProblem
    {
        get => PlatformContext.Current.Slot(() => new LastProblem()).Text;
        private set => PlatformContext.Current.Slot(() => new LastProblem()).Text = value;
    }

    // Per game: what one game failed to read says nothing about another.
    private sealed class LastProblem
    {
        public string? Text;
    }

    /// <summary>True with the trimmed clipboard text, or false with a localised reason.</summary>
    public static bool TryReadClipboard(out string? text, out string? error)
    {
        text = null;
        error = null;
        LastReadProblem = null;
        string raw;
        try
        {
            raw = GameContext.Current.Ports.Clipboard.GetText() ?? string.Empty;
        }
        catch (Exception ex)
        {
            GameLog.Warning("TryReadClipboard fallback failed: " + ex.Message);
            LastReadProblem = "the clipboard could not be read";
            error = HexLocalization.Get("io.clipboard_denied");
            return false;
        }

        if (string.IsNullOrWhiteSpace(raw))
        {
            LastReadProblem = "the clipboard holds no text";
            error = HexLocalization.Get("clipboard.empty");
            return false;
        }

        if (raw.Length > MaxPasteLength)
        {
            LastReadProblem = "text of " + raw.Length + " characters is longer than a game can be";
            error = HexLocalization.Get("clipboard.no_kolvane");
            return false;
        }

        text = raw.Trim();
        return true;
    }

    /// <summary>Puts a text on the clipboard; false for an empty text or when the clipboard refuses it.</summary>
    public static bool CopyPayloadToClipboard(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return false;
        }

        try
        {
            if (GameContext.Current.Ports.Clipboard.SetText(json))
            {
                return true;
            }
            GameLog.Warning("CopyPayloadToClipboard failed: the clipboard refused the text");
            return false;
        }
        catch (Exception ex)
        {
            GameLog.Warning("CopyPayloadToClipboard failed: " + ex.Message);
            return false;
        }
    }
}
