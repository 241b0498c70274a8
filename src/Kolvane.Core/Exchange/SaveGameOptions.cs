namespace Kolvane.Core.Exchange;

/// <summary>What the save dialog of the games tree offers: which kinds, which one first, which may be chosen now.</summary>
public sealed class SaveGameOptions
{
    public bool showTaskOnly = true;
    public bool showWithSolution;
    public bool showWithState;
    public GameSaveKind defaultKind = GameSaveKind.TaskOnly;

    /// <summary>Whether a kind may be chosen now; none means every offered kind may.</summary>
    public Func<GameSaveKind, bool>? canSelect;

    /// <summary>Offers only <paramref name="kind"/>, selected, with no further check.</summary>
    public static SaveGameOptions ForcedKind(GameSaveKind kind) => new()
    {
        showTaskOnly = kind == GameSaveKind.TaskOnly,
        showWithSolution = kind == GameSaveKind.WithSolution,
        showWithState = kind == GameSaveKind.WithState,
        defaultKind = kind,
    };

    public bool IsOffered(GameSaveKind kind) => kind switch
    {
        GameSaveKind.TaskOnly => showTaskOnly,
        GameSaveKind.WithSolution => showWithSolution,
        GameSaveKind.WithState => showWithState,
        _ => false,
    };

    public bool CanSelect(GameSaveKind kind) => IsOffered(kind) && (canSelect?.Invoke(kind) ?? true);
}
