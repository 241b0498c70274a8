using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.GamesTree;

public sealed partial class UserGamesTreePresenter
{
    public bool CanPrimary() =>
        CurrentMode == UserGamesTreeMode.Save || (CurrentMode == UserGamesTreeMode.Load && SelectedFilePath is not null);

    /// <summary>The save-kind section for the panel; the kind chosen at the opening is left as it is.</summary>
    public SaveKindUiState GetSaveKindUiState()
    {
        var o = SaveGameOptions;
        if (CurrentMode != UserGamesTreeMode.Save || o is null)
        {
            return default;
        }

        if (OfferedCount(o) < 2)
        {
            return new SaveKindUiState(false, o.showTaskOnly, o.showWithSolution, o.showWithState, false, false, false);
        }

        return new SaveKindUiState(
            true, o.showTaskOnly, o.showWithSolution, o.showWithState,
            o.CanSelect(GameSaveKind.TaskOnly), o.CanSelect(GameSaveKind.WithSolution), o.CanSelect(GameSaveKind.WithState));
    }

    /// <summary>Takes the user's choice of kind; a kind not shown or not to be chosen now is refused.</summary>
    public bool SelectSaveKind(GameSaveKind kind)
    {
        var o = SaveGameOptions;
        if (CurrentMode != UserGamesTreeMode.Save || o is null || !o.IsOffered(kind) || !o.CanSelect(kind))
        {
            return false;
        }

        SelectedSaveKind = kind;
        return true;
    }

    /// <summary>Stores the text after the overwrite question was answered yes (or when nothing was in the way).</summary>
    public void CompleteSaveAfterConfirm(StringStore store, string fullPath, string json)
    {
        var kind = SelectedSaveKind;
        var snapshot = StoreSnapshot.Take(store);
        try
        {
            store.Save(fullPath, json);
        }
        catch (InvalidOperationException ex)
        {
            snapshot.Restore();
            Refuse(ex.Message, "msg.path_too_deep", "limit", StringStoreLimits.MaxPathDepth);
            RequestTreeRefresh?.Invoke();
            return;
        }

        if (!Persist(snapshot))
        {
            return;
        }

        GameLog.Info("UserGames: saved " + fullPath + " as " + kind);
        RequestHide?.Invoke();
        onSaved?.Invoke(fullPath);
    }

    private static int OfferedCount(SaveGameOptions o) =>
        (o.showTaskOnly ? 1 : 0) + (o.showWithSolution ? 1 : 0) + (o.showWithState ? 1 : 0);

    /// <summary>The first kind of a Save opening: the only one shown, else the default or the first allowed one.</summary>
    private static GameSaveKind InitialSaveKind(SaveGameOptions o)
    {
        if (OfferedCount(o) < 2)
        {
            return o.showTaskOnly ? GameSaveKind.TaskOnly
                : o.showWithSolution ? GameSaveKind.WithSolution
                : o.showWithState ? GameSaveKind.WithState
                : o.defaultKind;
        }

        if (o.CanSelect(o.defaultKind))
        {
            return o.defaultKind;
        }

        foreach (var kind in new[] { GameSaveKind.TaskOnly, GameSaveKind.WithState, GameSaveKind.WithSolution })
        {
            if (o.IsOffered(kind) && o.CanSelect(kind))
            {
                return kind;
            }
        }

        return o.defaultKind;
    }

    private void Save()
    {
        if (NewPathFromNameField("msg.type_game_name", "msg.names_no_slash") is not var (name, fullPath))
        {
            return;
        }

        if (StringStoreOps.IsFolder(Store, fullPath))
        {
            Refuse("a folder is at " + fullPath, "msg.folder_name_exists", "name", name);
            return;
        }

        var json = TextToStore();
        if (json is null)
        {
            return;
        }

        var store = Store;
        if (!StringStoreOps.IsFile(store, fullPath))
        {
            CompleteSaveAfterConfirm(store, fullPath, json);
            return;
        }

        var question = HexLocalization.Format("msg.confirm_overwrite", "name", name, "path", fullPath);
        if (RequestConfirm is null)
        {
            CompleteSaveAfterConfirm(store, fullPath, json);
        }
        else
        {
            RequestConfirm(question, () => CompleteSaveAfterConfirm(store, fullPath, json));
        }
    }

    private void Load()
    {
        var path = SelectedFilePath;
        if (path is null)
        {
            ShowKey("msg.pick_game_load");
            return;
        }

        var content = Store.Load(path);
        if (string.IsNullOrEmpty(content))
        {
            ShowKey("msg.no_content");
            return;
        }

        if (!GameRecordIo.TryDeserialize(content, out var game, out var error) || game is null)
        {
            ShowKey("msg.cannot_parse_game", "detail", error ?? string.Empty);
            return;
        }

        GameLog.Info("UserGames: loaded " + path);
        RequestHide?.Invoke();
        onLoaded?.Invoke(game, path);
    }

    /// <summary>The text Save and Share write, or null (with the message said) when there is none.</summary>
    private string? TextToStore()
    {
        if (jsonProvider is null)
        {
            return null;
        }

        var msg = GameMessage.Clamp(GetMsgFieldValue?.Invoke());
        if (Host?.CurrentGame is { } game)
        {
            game.msg = msg;
        }

        var kind = SelectedSaveKind;
        string? json;
        try
        {
            json = jsonProvider(kind, msg);
        }
        catch (Exception ex)
        {
            // The opener's writer is outside this panel; whatever it raises must not end the game.
            GameLog.Warning("UserGames: the game could not be written: " + ex.GetType().Name);
            ShowKey("msg.save_failed", "detail", ex.Message);
            return null;
        }

        if (string.IsNullOrEmpty(json))
        {
            ShowKey(kind switch
            {
                GameSaveKind.WithState => "msg.no_state_to_save",
                GameSaveKind.WithSolution => "msg.no_solution_to_save",
                _ => "msg.nothing_to_save_empty",
            });
            return null;
        }

        return json;
    }

    /// <summary>
    /// Asks the configuration to write the changed tree. When it does not, the tree goes back to the snapshot,
    /// the list shows it as stored and the message says why.
    /// </summary>
    private bool Persist(StoreSnapshot snapshot)
    {
        if (UserConf.SaveUserGames(out var refusal))
        {
            return true;
        }

        snapshot.Restore();
        Refuse("the games tree was not stored (" + refusal + ")", refusal switch
        {
            UserGamesSaveRefusal.TooManyNodes => "msg.games_not_stored_too_many",
            UserGamesSaveRefusal.TooDeep => "msg.games_not_stored_too_deep",
            UserGamesSaveRefusal.NotWritten => "msg.games_not_stored_storage",
            _ => "msg.games_not_stored_damaged",
        }, "limit", refusal == UserGamesSaveRefusal.TooManyNodes ? StringStoreLimits.MaxTreeVisitCount : StringStoreLimits.MaxPathDepth);
        RequestTreeRefresh?.Invoke();
        return false;
    }

    /// <summary>
    /// The name field's name and the path it gives in the effective folder, or null (with the refusal said)
    /// when the name does not pass, the games folder is blocked or the path would be too deep to store.
    /// </summary>
    private (string Name, string Path)? NewPathFromNameField(string emptyKey, string slashKey)
    {
        var name = (GetNameFieldValue?.Invoke() ?? string.Empty).Trim();
        if (!CheckName(name, emptyKey, slashKey) || !CheckGamesFolder())
        {
            return null;
        }

        var path = StringStoreOps.CombinePath(EffectiveFolder, name);
        if (StringStoreValidator.GetPathDepth(path) > StringStoreLimits.MaxPathDepth)
        {
            Refuse("path deeper than " + StringStoreLimits.MaxPathDepth + ": " + path,
                "msg.path_too_deep", "limit", StringStoreLimits.MaxPathDepth);
            return null;
        }

        return (name, path);
    }

    /// <summary>Checks a trimmed name: present, without "/", not too long, no control characters.</summary>
    private bool CheckName(string name, string emptyKey, string slashKey)
    {
        if (name.Length == 0)
        {
            Refuse("no name typed", emptyKey);
            return false;
        }

        if (name.Contains('/'))
        {
            Refuse("name holds a slash", slashKey);
            return false;
        }

        if (GameNameRule.ProblemKey(name) is { } problem)
        {
            Refuse(GameNameRule.Reason(problem), problem, "max", GameNameRule.MaxLength);
            return false;
        }

        return true;
    }

    private bool CheckGamesFolder()
    {
        if (!rootBlocked)
        {
            return true;
        }

        Refuse("a file named " + StringStoreOps.PROTECTED_ROOT + " blocks the games folder",
            "msg.games_folder_blocked", "folder", StringStoreOps.PROTECTED_ROOT);
        return false;
    }
}
