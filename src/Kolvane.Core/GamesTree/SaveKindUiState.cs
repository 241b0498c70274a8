namespace Kolvane.Core.GamesTree;

/// <summary>The save-kind section of the panel: whether it shows, which rows show and which can be chosen.</summary>
public readonly record struct SaveKindUiState(
    bool Visible,
    bool ShowTask,
    bool ShowSolution,
    bool ShowState,
    bool CanSelectTask,
    bool CanSelectSolution,
    bool CanSelectState);
