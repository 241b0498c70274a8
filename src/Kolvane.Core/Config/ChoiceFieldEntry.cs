namespace Kolvane.Core.Config;

/// <summary>Serialisable form of one choice field of the settings.</summary>
public sealed class ChoiceFieldEntry
{
    public string Name = "";
    public ChoiceFieldStruct Settings;
}
