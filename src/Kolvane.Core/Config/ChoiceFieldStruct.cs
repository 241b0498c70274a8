using Kolvane.Platform;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Config;

/// <summary>One keypad field: its keys, its rectangles in percent of the virtual screen, colour and grid size.</summary>
public struct ChoiceFieldStruct
{
    public Dictionary<KeyCode, ChoiceKey>? KeysAndTexts;

    /// <summary>Serialisable mirror of <see cref="KeysAndTexts"/>, filled only by the serialisation hooks.</summary>
    public List<KeyMapping>? _keyMappings;

    public float BackgroundFromXPercent;
    public float BackgroundToXPercent;
    public float BackgroundFromYPercent;
    public float BackgroundToYPercent;
    public float FromXPercent;
    public float ToXPercent;
    public float FromYPercent;
    public float ToYPercent;
    public Rgba BackgroundColor;
    public int ColumnCount;
    public int HalfRowCount;
}
