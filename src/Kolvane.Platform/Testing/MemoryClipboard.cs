/*
 * Keeps clipboard text in memory; SetText stores null as empty and reports success.
 */
namespace Kolvane.Platform.Testing;

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";

    public string GetText() => Text;

    public bool SetText(string text)
    {
        Text = text ?? "";
        return true;
    }
}
