namespace Kolvane.Platform;

public interface INetworkStatus
{
    /// <summary>False only when the machine has no network at all.</summary>
    bool IsNetworkAvailable { get; }
}
