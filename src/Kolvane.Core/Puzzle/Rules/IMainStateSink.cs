namespace Kolvane.Core.Puzzle;

/// <summary>
/// The scene root as the rules see it: its main state and game mode, and the one way to ask for a change (the
/// next frame step consumes it).
/// </summary>
public interface IMainStateSink
{
    MainStateType MainState { get; }

    GameModeType GameMode { get; }

    void SetMainState(MainStateType state);

    void SetMainStateGameMode(MainStateType state, GameModeType gameMode);
}
