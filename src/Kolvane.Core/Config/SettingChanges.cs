namespace Kolvane.Core.Config;

/// <summary>
/// The announcements of one settings object: each changed key at once, or, inside a batch (a load, a received
/// blob, a reset), each key whose value differs at the batch's end, once, with its final value.
/// </summary>
internal sealed class SettingChanges(GameSettings owner)
{
    private int batchDepth;
    private PersistedGameSettings? batchStart;

    public event Action<SettingKey>? Changed;

    public void Announce(SettingKey key)
    {
        if (batchDepth == 0)
        {
            Changed?.Invoke(key);
        }
    }

    public IDisposable Begin()
    {
        if (batchDepth++ == 0)
        {
            batchStart = PersistedGameSettings.FromGameSettings(owner);
        }

        return new Batch(this);
    }

    private void End()
    {
        if (--batchDepth > 0 || batchStart is not { } before)
        {
            return;
        }

        batchStart = null;
        var after = PersistedGameSettings.FromGameSettings(owner);
        foreach (var key in Enum.GetValues<SettingKey>())
        {
            if (before.ValueOf(key) != after.ValueOf(key))
            {
                Changed?.Invoke(key);
            }
        }
    }

    private sealed class Batch(SettingChanges changes) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (!ended)
            {
                ended = true;
                changes.End();
            }
        }
    }
}
