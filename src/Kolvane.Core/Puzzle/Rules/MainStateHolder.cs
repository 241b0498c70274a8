namespace Kolvane.Core.Puzzle;

/// <summary>A scene root stand-in for boards without a scene (tests, the command-line tool, benchmarks).</summary>
public sealed class MainStateHolder : IMainStateSink
{
    public MainStateHolder(GameModeType mode = GameModeType.Dazazovid, MainStateType state = MainStateType.InGame)
    {
        GameMode = mode;
        MainState = state;
    }

    public MainStateType MainState { get; private set; }

    public GameModeType GameMode { get; private set; }

    /// <summary>Set whenever a request changed state or mode.</summary>
    public bool StateChangeRequested { get; set; }

    public void SetMainState(MainStateType state) => SetMainStateGameMode(state, GameMode);

    public void SetMainStateGameMode(MainStateType state, GameModeType gameMode)
    {
        if (state != MainState || gameMode != GameMode)
        {
            MainState = state;
            GameMode = gameMode;
            StateChangeRequested = true;
        }
    }
}
