/*
 * Reports whatever availability a test sets, starting out as available.
 */
namespace Kolvane.Platform.Testing;

public sealed class FakeNetworkStatus : INetworkStatus
{
    public bool IsNetworkAvailable { get; set; } = true;
}
