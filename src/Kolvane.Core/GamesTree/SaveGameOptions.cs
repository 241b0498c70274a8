using Kolvane.Core.Exchange;

namespace Kolvane.Core.GamesTree;

/// <summary>What a Save opening of the games panel offers: the kinds shown, the first choice, which may be chosen now.</summary>
public sealed class SaveGameOptions
{
    public bool showTaskOnly = true;
    public bool showWithSolution;
    public bool showWithState;
    public GameSaveKind defaultKind = GameSaveKind.TaskOnly;

    /// <summary>Whether a kind may be chosen now; null lets every shown kind be chosen.</summary>
    public Func<GameSaveKind, bool>? canSelect;

    /// <summary>Options that offer only <paramref name="kind"/>, select it and ask nothing.</summary>
    public static SaveGameOptions ForcedKind(GameSaveKind kind) => new()
    {
        showTaskOnly = kind == GameSaveKind.TaskOnly,
        showWithSolution = kind == GameSaveKind.WithSolution,
        showWithState = kind == GameSaveKind.WithState,
        defaultKind = kind,
    };

    public bool Shows(GameSaveKind kind) => kind switch
    {
        GameSaveKind.TaskOnly => showTaskOnly,
        GameSaveKind.WithSolution => showWithSolution,
        GameSaveKind.WithState => showWithState,
        _ => false,
    };

    public bool CanSelect(GameSaveKind kind) => canSelect?.Invoke(kind) ?? true;

    public int ShownCount => (showTaskOnly ? 1 : 0) + (showWithSolution ? 1 : 0) + (showWithState ? 1 : 0);
}
