using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.Config;

public sealed partial class UserConf
{
    public string GetUserGamesJson() => StringStoreJson.ToJson(MyUserGames);

    public StringStore LoadUserGames()
    {
        var json = Preferences.GetString(UserGamesKey, string.Empty) ?? string.Empty;
        if (json.Length > 0)
        {
            GameLog.Info("USER_GAMES: loading local tree JSON (" + json.Length + " chars).");
        }
        TryApplyUserGamesBlob(json, received: false);
        return MyUserGames;
    }

    /// <summary>Writes the tree; false when it was refused or the preferences could not keep it.</summary>
    public bool SaveUserGames() => SaveUserGames(out _);

    /// <summary>Writes the tree, telling why it did not when it did not.</summary>
    public bool SaveUserGames(out UserGamesSaveRefusal refusal)
    {
        refusal = Refuse(MyUserGames);
        if (refusal != UserGamesSaveRefusal.None)
        {
            return false;
        }

        string json;
        try
        {
            json = StringStoreJson.ToJson(MyUserGames);
        }
        catch (StringStoreLoadException ex)
        {
            GameLog.Warning("USER_GAMES: failed to serialize games tree. " + ex.Message);
            refusal = UserGamesSaveRefusal.NotSerializable;
            return false;
        }

        var previous = Preferences.HasKey(UserGamesKey) ? Preferences.GetString(UserGamesKey) : null;
        Preferences.SetString(UserGamesKey, json);
        if (!Preferences.TryFlush())
        {
            // Put the old text back, so a later flush of another key cannot write a change that was refused here.
            if (previous is null)
            {
                Preferences.DeleteKey(UserGamesKey);
            }
            else
            {
                Preferences.SetString(UserGamesKey, previous);
            }
            GameLog.Warning("USER_GAMES: the preferences did not keep the games tree; it stays as stored before.");
            refusal = UserGamesSaveRefusal.NotWritten;
            return false;
        }
        AfterSave();
        return true;
    }

    private static UserGamesSaveRefusal Refuse(StringStore tree)
    {
        var report = StringStoreValidator.Validate(tree, StringStoreLimits.MaxPathDepth);
        if (report.HasCycle)
        {
            GameLog.Warning("USER_GAMES: refusing to save tree with cycle at '" + report.CyclePath
                + "'. Repair the tree before saving.");
            return UserGamesSaveRefusal.Cycle;
        }
        if (report.ExceedsDepthLimit)
        {
            GameLog.Warning("USER_GAMES: refusing to save tree; nesting depth " + report.MaxDepth + " exceeds limit "
                + StringStoreLimits.MaxPathDepth + " hierarchy levels. Move or delete deeper folders first.");
            return UserGamesSaveRefusal.TooDeep;
        }
        if (report.ExceedsVisitLimit)
        {
            // The next load would refuse the blob and start with an empty tree; the stored one stays instead.
            GameLog.Warning("USER_GAMES: refusing to save tree; it holds more than " + StringStoreLimits.MaxTreeVisitCount
                + " nodes, more than a load accepts. Delete games or folders first.");
            return UserGamesSaveRefusal.TooManyNodes;
        }
        return UserGamesSaveRefusal.None;
    }

    /// <summary>
    /// Parses a tree blob into <see cref="MyUserGames"/> (same object, new tree) when it checks out. A received
    /// blob is then stored as it came; a bad local one is moved aside and the tree starts empty.
    /// </summary>
    private bool TryApplyUserGamesBlob(string? json, bool received)
    {
        if (string.IsNullOrEmpty(json))
        {
            return true;
        }
        GameLog.Info("USER_GAMES: deserializing tree JSON (path depth limit " + StringStoreLimits.MaxPathDepth
            + ", JSON nesting limit " + StringStoreLimits.MaxJsonNestingDepth + ").");

        if (StringStoreJson.TryPopulateFromJson(json, MyUserGames, out var error))
        {
            LogValidationIssues();
            if (received)
            {
                Preferences.SetString(UserGamesKey, json);
            }
            return true;
        }

        if (!received)
        {
            GameLog.Warning("USER_GAMES: failed to load saved games tree; resetting to empty. Reason: " + error);
            var aside = DamagedCopies.Keep(Preferences, UserGamesKey, json, DateTime.UtcNow);
            GameLog.Warning("USER_GAMES: kept the unreadable tree JSON under " + aside + " ("
                + json.Length + " chars).");
            Preferences.DeleteKey(UserGamesKey);
            Preferences.Flush();
            if (account.CurrentUserId is > 0 and var id)
            {
                UserOfflinePrefsCache.ClearUserGames(id, Preferences);
            }
            MyUserGames.Root = new StringStore().Root;
        }
        return false;
    }

    private void LogValidationIssues()
    {
        var report = StringStoreValidator.Validate(MyUserGames, StringStoreLimits.MaxPathDepth);
        if (report.HasCycle)
        {
            GameLog.Warning("USER_GAMES: cycle detected at '" + report.CyclePath
                + "'. Tree operations may behave unpredictably until data is repaired.");
        }
        if (report.ExceedsDepthLimit)
        {
            GameLog.Warning("USER_GAMES: nesting depth " + report.MaxDepth + " exceeds limit "
                + StringStoreLimits.MaxPathDepth + " hierarchy levels. Deeper paths cannot be created or saved.");
        }
    }
}
