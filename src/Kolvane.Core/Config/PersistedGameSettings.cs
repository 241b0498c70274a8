using System.Text.Json;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Config;

/// <summary>
/// The user's own settings: the only part that is stored (under "GAME_SETTINGS") and synchronised. Its JSON form
/// is one compact object with exactly these ten keys in this order, then the statistics when there are any.
/// </summary>
public sealed class PersistedGameSettings
{
    /// <summary>
    /// Stays 0 when the blob lacks the key, and ApplyTo then copies that 0 over the value in
    /// GameSettings; the other int fields behave the same way.
    /// </summary>
    public int MinSourceValue;
    public int MaxSourceValue;
    public int NumberSignMode;
    public int MinTargetValue;
    public int MaxTargetValue;
    public int CurrentGameLevel;
    public string LanguageCode = "";
    public string UiStyleCode = "";
    public int ShareFormat;

    /// <summary>
    /// The upper bar's timer, written as the key "ShowTaskTimer" after the ten only while it is on, so a record of
    /// a player who never turned it on stays as older builds wrote it (they skip keys they do not know).
    /// </summary>
    public bool ShowTaskTimer;

    /// <summary>Legacy flag of old records; read, never set when writing.</summary>
    public bool NonNegativeNumbersOnly;

    /// <summary>
    /// The player's statistics as JSON text, carried as an eleventh key "Statistics" after the ten (older builds skip
    /// keys they do not know); null when there are none. Read as raw text: a damaged value never fails the settings.
    /// </summary>
    public string? StatisticsJson;

    public static PersistedGameSettings FromGameSettings(GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return new PersistedGameSettings
        {
            MinSourceValue = s.MinSourceValue,
            MaxSourceValue = s.MaxSourceValue,
            NumberSignMode = (int)s.NumberSignMode,
            MinTargetValue = s.MinTargetValue,
            MaxTargetValue = s.MaxTargetValue,
            CurrentGameLevel = s.CurrentGameLevel,
            LanguageCode = s.LanguageCode,
            UiStyleCode = s.UiStyleCode,
            ShareFormat = (int)s.ShareFormat,
            ShowTaskTimer = s.ShowTaskTimer,
        };
    }

    /// <summary>The stored value of one key as text, for comparing two records key by key.</summary>
    public string ValueOf(SettingKey key) => key switch
    {
        SettingKey.MinSourceValue => MinSourceValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.MaxSourceValue => MaxSourceValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.NumberSignMode => NumberSignMode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.MinTargetValue => MinTargetValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.MaxTargetValue => MaxTargetValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.CurrentGameLevel => CurrentGameLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.LanguageCode => LanguageCode,
        SettingKey.UiStyleCode => UiStyleCode,
        SettingKey.ShareFormat => ShareFormat.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingKey.ShowTaskTimer => ShowTaskTimer ? "1" : "0",
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    public void ApplyTo(GameSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        s.MinSourceValue = MinSourceValue;
        s.MaxSourceValue = MaxSourceValue;
        s.MinTargetValue = MinTargetValue;
        s.MaxTargetValue = MaxTargetValue;
        s.CurrentGameLevel = CurrentGameLevel;
        s.LanguageCode = LanguageCode;
        s.NumberSignMode = NumberSignMode == 0 && NonNegativeNumbersOnly
            ? Config.NumberSignMode.NonNegative
            : (Config.NumberSignMode)Math.Clamp(NumberSignMode, 0, 2);
        s.UiStyleCode = GameSettings.NormalizeUiStyleCode(UiStyleCode);
        s.ShareFormat = ShareFormat > 0 ? GameShareFormat.Base64Url : GameShareFormat.Classic;
        s.ShowTaskTimer = ShowTaskTimer;
    }

    public string ToJson()
    {
        var record = new Dictionary<string, object?>
        {
            ["MinSourceValue"] = MinSourceValue,
            ["MaxSourceValue"] = MaxSourceValue,
            ["NumberSignMode"] = NumberSignMode,
            ["MinTargetValue"] = MinTargetValue,
            ["MaxTargetValue"] = MaxTargetValue,
            ["CurrentGameLevel"] = CurrentGameLevel,
            ["LanguageCode"] = LanguageCode ?? "",
            ["UiStyleCode"] = UiStyleCode ?? "",
            ["ShareFormat"] = ShareFormat,
            ["NonNegativeNumbersOnly"] = NonNegativeNumbersOnly,
        };
        if (ShowTaskTimer)
        {
            record["ShowTaskTimer"] = true;
        }

        if (StatisticsJson is not null)
        {
            record["Statistics"] = MyJsonUtil.FromJson(StatisticsJson);
        }

        return MyJsonUtil.ToJson(record);
    }

    /// <summary>
    /// Reads a blob over the constructor values: only keys present change a field, unknown keys and nulls are
    /// ignored. Text that is not a JSON object fails with a <see cref="JsonException"/>, a value of the wrong
    /// kind with a <see cref="FormatException"/>.
    /// </summary>
    public static PersistedGameSettings FromJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("PersistedGameSettings: the settings text is not a JSON object");
        }

        var r = new PersistedGameSettings();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            switch (p.Name)
            {
                case "MinSourceValue": r.MinSourceValue = Int(p); break;
                case "MaxSourceValue": r.MaxSourceValue = Int(p); break;
                case "NumberSignMode": r.NumberSignMode = Int(p); break;
                case "MinTargetValue": r.MinTargetValue = Int(p); break;
                case "MaxTargetValue": r.MaxTargetValue = Int(p); break;
                case "CurrentGameLevel": r.CurrentGameLevel = Int(p); break;
                case "LanguageCode": r.LanguageCode = Str(p); break;
                case "UiStyleCode": r.UiStyleCode = Str(p); break;
                case "ShareFormat": r.ShareFormat = Int(p); break;
                case "NonNegativeNumbersOnly": r.NonNegativeNumbersOnly = Bool(p); break;
                case "ShowTaskTimer": r.ShowTaskTimer = Bool(p); break;
                case "Statistics": r.StatisticsJson = p.Value.GetRawText(); break;
            }
        }

        return r;
    }

    /// <summary>Like <see cref="FromJson"/>, but answers false with the reason instead of failing.</summary>
    public static bool TryFromJson(string? text, out PersistedGameSettings? result, out string? error)
    {
        result = null;
        error = null;
        try
        {
            // Null text throws a FormatException here, which the catch below turns into false; the
            // ArgumentNullException of FromJson would pass the filter and reach the caller.
            result = FromJson(text ?? throw new FormatException("PersistedGameSettings: no settings text"));
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Fractions such as 1.5, numbers past the range such as 2147483648 and a quoted "7" all fail.
    /// </summary>
    private static int Int(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)
            ? v
            : throw new FormatException("PersistedGameSettings: " + p.Name + " is not a 32-bit integer");

    private static string Str(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String
            ? p.Value.GetString() ?? ""
            : throw new FormatException("PersistedGameSettings: " + p.Name + " is not a string");

    /// <summary>
    /// Nothing is converted: the number 1 and the quoted text "true" both fail.
    /// </summary>
    private static bool Bool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("PersistedGameSettings: " + p.Name + " is not true or false"),
    };
}
