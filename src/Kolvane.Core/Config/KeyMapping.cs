using Kolvane.Platform;

namespace Kolvane.Core.Config;

/// <summary>One key of a choice field in serialisable form.</summary>
public sealed class KeyMapping
{
    public KeyCode Key;
    public int IdxX;
    public int IdxY;
    public string Text = "";

    public KeyMapping()
    {
    }

    public KeyMapping(KeyCode key, int idxX, int idxY, string text)
    {
        Key = key;
        IdxX = idxX;
        IdxY = idxY;
        Text = text ?? "";
    }
}
