namespace Kolvane.Core.Puzzle;

/// <summary>Player mode plays generated tasks; creator mode authors them.</summary>
public enum GameModeType
{
    Dazazovid = 0,
    Rededudude = 1,
}
