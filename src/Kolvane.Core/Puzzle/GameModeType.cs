namespace Kolvane.Core.Puzzle;

public enum GameModeType
{
    /// <summary>Player mode: solve a generated or loaded task.</summary>
    Dazazovid = 0,

    /// <summary>Creator mode: author a task.</summary>
    Rededudude = 1,
}
