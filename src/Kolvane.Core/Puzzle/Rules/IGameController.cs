using Kolvane.Core.Config;

namespace Kolvane.Core.Puzzle;

/// <summary>What the rule engine needs of the game controller that owns the board.</summary>
public interface IGameController
{
    FieldScript PlayFieldScript { get; }

    /// <summary>The keypad; null on boards without one.</summary>
    FieldScript? ChoiceFieldScript { get; }

    GameEventContainer MyGameEventContainer { get; }

    GameSettings MyGameSettings { get; }

    int PlayFieldColumnCount { get; }

    int PlayFieldHalfRowCount { get; }

    /// <summary>The scene root; null on boards without one.</summary>
    IMainStateSink? Disp { get; }

    void RefreshGameMessageBar();
}
