namespace Kolvane.Core.Auth;

/// <summary>The last outcome of the preference sync, for the account screen to show.</summary>
public enum SyncStatus
{
    None,
    Pulled,
    Pushed,

    /// <summary>The change could not be sent now; it waits in the offline copy.</summary>
    KeptOffline,

    /// <summary>Settings or games are larger than the server takes (1 MiB each); they wait in the offline copy.</summary>
    TooLarge,

    SyncFailed,
    ImportFailed,
}
