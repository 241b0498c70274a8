namespace Kolvane.Core.Puzzle;

/// <summary>The scene root as the puzzle core sees it: the place to request a new main state.</summary>
public interface IMainStateSink
{
    MainStateType MainState { get; }

    GameModeType GameMode { get; }

    void SetMainState(MainStateType state);

    void SetMainStateGameMode(MainStateType state, GameModeType mode);
}
