using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Core.Config;

public sealed partial class UserConf
{
    public GameSettings LoadGameSettings() => LoadGameSettings(GameSettings.Standard());

    /// <summary>Loads the stored settings record into <paramref name="settings"/>; an unreadable one is moved aside.</summary>
    public GameSettings LoadGameSettings(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var json = Preferences.GetString(GameSettingsKey, "{}") ?? "{}";
        PersistedGameSettings? record = null;
        if (!IsNoBlob(json) && !TryReadSettingsRecord(json, out record, out var reason))
        {
            var aside = DamagedCopies.Keep(Preferences, GameSettingsKey, json, DateTime.UtcNow);
            GameLog.Warning("GAME_SETTINGS: stored settings cannot be read; moved aside to " + aside
                + " and loading defaults. Reason: " + reason + " Stored text: " + Excerpt(json));
            Preferences.DeleteKey(GameSettingsKey);
            Preferences.Flush();
        }
        RunSettingsPipeline(settings, record);
        MyGameSettings = settings;
        LoadStoredStatistics(record?.StatisticsJson);
        return settings;
    }

    public void SaveGameSettings() => SaveGameSettings(afterSave: true);

    /// <summary>
    /// Writes the settings; without <paramref name="afterSave"/> neither an upload nor an offline copy follows, for a
    /// caller that uploads the result itself at once (the pull keeping the device's language).
    /// </summary>
    public void SaveGameSettings(bool afterSave)
    {
        // Without this return, GetGameSettingsJson would give "{}" and overwrite the stored
        // settings.
        if (MyGameSettings is null)
        {
            return;
        }
        Preferences.SetString(GameSettingsKey, GetGameSettingsJson());
        Preferences.Flush();
        if (afterSave)
        {
            AfterSave();
        }
    }

    public string GetGameSettingsJson()
    {
        if (MyGameSettings is null)
        {
            return "{}";
        }

        var record = PersistedGameSettings.FromGameSettings(MyGameSettings);
        // Empty statistics of the device add nothing; an account's are kept, so they stay its own after a restart.
        record.StatisticsJson = MyStatistics.IsEmpty && MyStatistics.OwnerUserId == 0 ? null : MyStatistics.ToJson();
        return record.ToJson();
    }

    /// <summary>A received settings blob is read first and written only when it reads; otherwise the current settings stay.</summary>
    private bool TryApplyReceivedSettings(string json)
    {
        if (!TryReadSettingsRecord(json, out var record, out var reason))
        {
            GameLog.Warning("GAME_SETTINGS: rejected server/offline settings blob that cannot be read; keeping current settings. Reason: "
                + reason);
            if (MyGameSettings is null)
            {
                var defaults = GameSettings.Standard();
                RunSettingsPipeline(defaults, null);
                MyGameSettings = defaults;
            }
            return false;
        }
        var target = MyGameSettings ?? GameSettings.Standard();
        RunSettingsPipeline(target, record);
        MyGameSettings = target;
        // Statistics merge rather than replace, so what is stored is the merged record, not the blob as it came.
        var statisticsChanged = TakeReceivedStatistics(record!.StatisticsJson);
        Preferences.SetString(GameSettingsKey, statisticsChanged ? GetGameSettingsJson() : json);
        return true;
    }

    private static void RunSettingsPipeline(GameSettings settings, PersistedGameSettings? record)
    {
        // The passes write some keys twice (raw, then normalised): listeners hear the end result once.
        using var batch = settings.BatchChanges();
        record?.ApplyTo(settings);
        settings.ApplyProgramDefaults();
        settings.ApplyGeometryDefaults();
        settings.ApplyColorDefaults();
        settings.ApplyLevelDefaults();
        settings.EnsureChoiceFieldsSynced();
        settings.LanguageCode = GameSettings.NormalizeLanguageCode(settings.LanguageCode);
        settings.UiStyleCode = GameSettings.NormalizeUiStyleCode(settings.UiStyleCode);
    }

    private static bool TryReadSettingsRecord(string json, out PersistedGameSettings? record, out string? reason)
    {
        record = null;
        reason = null;
        try
        {
            record = PersistedGameSettings.FromJson(json);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            reason = ex.Message;
            return false;
        }
    }
}
