using Kolvane.Platform;

namespace Kolvane.Ui.Input;

/// <summary>A popup that takes keys before the dialog hub while it is open (an expanded drop-down).</summary>
public interface IVantKeyCapture
{
    /// <returns>True when the key was used.</returns>
    bool HandleKey(KeyCode key);
}
