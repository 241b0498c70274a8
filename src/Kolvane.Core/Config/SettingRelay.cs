namespace Kolvane.Core.Config;

/// <summary>
/// Forwards the changes of whichever settings object is current. Listeners follow values, not objects: when
/// another object becomes current, each key whose value differs from the old one's is announced.
/// </summary>
internal sealed class SettingRelay
{
    public GameSettings? Current { get; private set; }

    public event Action<SettingKey>? Changed;

    public void Use(GameSettings? value)
    {
        if (ReferenceEquals(Current, value))
        {
            return;
        }

        var before = Current;
        if (before is not null)
        {
            before.Changed -= Raise;
        }

        Current = value;
        if (value is not null)
        {
            value.Changed += Raise;
        }

        if (before is null || value is null)
        {
            return;
        }

        var a = PersistedGameSettings.FromGameSettings(before);
        var b = PersistedGameSettings.FromGameSettings(value);
        foreach (var key in Enum.GetValues<SettingKey>())
        {
            if (a.ValueOf(key) != b.ValueOf(key))
            {
                Raise(key);
            }
        }
    }

    private void Raise(SettingKey key) => Changed?.Invoke(key);
}
