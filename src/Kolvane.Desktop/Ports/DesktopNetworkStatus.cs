using System.Net.NetworkInformation;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

public sealed class DesktopNetworkStatus : INetworkStatus
{
    public bool IsNetworkAvailable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                // When the OS cannot tell, let the server probe decide.
                return true;
            }
        }
    }
}
