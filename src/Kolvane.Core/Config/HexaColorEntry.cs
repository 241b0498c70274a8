using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Config;

/// <summary>Serialisable form of one look of the settings' colour table.</summary>
public sealed class HexaColorEntry
{
    public HexaState State;
    public HexaTextAttr Attributes = new();
}
