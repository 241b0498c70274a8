namespace Kolvane.Core.Config;

/// <summary>Which set of cell looks and field backgrounds the board is drawn with; the interface theme picks it.</summary>
public enum CellScheme
{
    /// <summary>Light fields and cells with dark digits.</summary>
    Classic = 0,

    /// <summary>Near-black fields, dark cell fills with light outlines and digits.</summary>
    Dark = 1,

    /// <summary>The classic board with black outlines and digits.</summary>
    ClassicHighContrast = 2,

    /// <summary>The dark board on black with white outlines and digits.</summary>
    DarkHighContrast = 3,
}
