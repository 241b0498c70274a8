namespace Kolvane.Platform;

public interface IClipboard
{
    /// <returns>The clipboard text, or the empty text when the clipboard holds none.</returns>
    string GetText();
    bool SetText(string text);
}
