using Kolvane.Core.Config;

namespace Kolvane.Core.Auth;

/// <summary>What one game's preference sync remembers between its routines: the order of pushes and the last status.</summary>
public sealed class PrefsSyncMarks
{
    /// <summary>The number of the push built last; a later number holds a newer state.</summary>
    public long PushSequence { get; set; }

    /// <summary>The newest push the server accepted.</summary>
    public long LastSucceededPush { get; set; }

    public SyncStatus LastStatus { get; private set; }

    /// <summary>Raised with every new status.</summary>
    public event Action<SyncStatus>? StatusChanged;

    /// <summary>Puts synced settings into force (language without saving, interface style); the scene root sets it.</summary>
    public Action<UserConf>? ApplySyncedSettings { get; set; }

    public void SetStatus(SyncStatus status)
    {
        LastStatus = status;
        StatusChanged?.Invoke(status);
    }

    /// <summary>Back to a fresh game (tests).</summary>
    public void Reset()
    {
        PushSequence = 0;
        LastSucceededPush = 0;
        LastStatus = SyncStatus.None;
        StatusChanged = null;
        ApplySyncedSettings = null;
    }
}
