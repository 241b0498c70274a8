namespace Kolvane.Core.Config;

/// <summary>
/// The user's own values announce each change: one <see cref="Changed"/> per key whose value differs, so screens,
/// the theme, the language and the sync follow them instead of looking every frame. A batch (a load, a received
/// blob, a reset) announces each key once at its end, with its final value, however often it was written on the way.
/// </summary>
public sealed partial class GameSettings
{
    private int minSourceValue;
    private int maxSourceValue = 7;
    private NumberSignMode numberSignMode = NumberSignMode.AllIntegers;
    private int minTargetValue;
    private int maxTargetValue = 100;
    private int currentGameLevel = 1;
    private string languageCode = "en";
    private string uiStyleCode = "classic";
    private GameShareFormat shareFormat = GameShareFormat.Classic;
    private bool showTaskTimer;
    private SettingChanges? changes;

    /// <summary>One call per changed key, after the change.</summary>
    public event Action<SettingKey>? Changed
    {
        add => Changes.Changed += value;
        remove => Changes.Changed -= value;
    }

    private SettingChanges Changes => changes ??= new SettingChanges(this);

    public int MinSourceValue { get => minSourceValue; set => Set(ref minSourceValue, value, SettingKey.MinSourceValue); }

    public int MaxSourceValue { get => maxSourceValue; set => Set(ref maxSourceValue, value, SettingKey.MaxSourceValue); }

    public NumberSignMode NumberSignMode { get => numberSignMode; set => Set(ref numberSignMode, value, SettingKey.NumberSignMode); }

    public int MinTargetValue { get => minTargetValue; set => Set(ref minTargetValue, value, SettingKey.MinTargetValue); }

    public int MaxTargetValue { get => maxTargetValue; set => Set(ref maxTargetValue, value, SettingKey.MaxTargetValue); }

    public int CurrentGameLevel { get => currentGameLevel; set => Set(ref currentGameLevel, value, SettingKey.CurrentGameLevel); }

    public string LanguageCode { get => languageCode; set => Set(ref languageCode, value ?? "", SettingKey.LanguageCode); }

    public string UiStyleCode { get => uiStyleCode; set => Set(ref uiStyleCode, value ?? "", SettingKey.UiStyleCode); }

    public GameShareFormat ShareFormat { get => shareFormat; set => Set(ref shareFormat, value, SettingKey.ShareFormat); }

    /// <summary>The upper bar shows the open task's time (off unless the player turns it on).</summary>
    public bool ShowTaskTimer { get => showTaskTimer; set => Set(ref showTaskTimer, value, SettingKey.ShowTaskTimer); }

    /// <summary>Holds the announcements until the returned scope ends; batches nest.</summary>
    public IDisposable BatchChanges() => Changes.Begin();

    private void Set<T>(ref T field, T value, SettingKey key)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        changes?.Announce(key);
    }

    // A copy starts with no listeners and no open batch: it is somebody else's object.
    private void ForgetListeners() => changes = null;
}
