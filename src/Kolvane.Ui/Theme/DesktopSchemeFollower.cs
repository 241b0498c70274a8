using Kolvane.Platform;

namespace Kolvane.Ui.Theme;

/// <summary>
/// Lets "dynamic" follow the desktop: the style provider asks the port which look the desktop prefers, and a change
/// the port announces (from any thread) is noted and put into force on the frame thread by <see cref="Deliver"/>.
/// Nothing is asked of the desktop per frame; a frame without a change costs one flag read.
/// </summary>
public sealed class DesktopSchemeFollower : IDisposable
{
    private readonly IColorSchemePort port;
    private volatile bool changed;

    public DesktopSchemeFollower(IColorSchemePort port)
    {
        this.port = port;
        VantUiStyleProvider.DesktopPrefersDark = () => port.PrefersDark == true;
        port.Changed += OnChanged;
    }

    /// <summary>How often a change of the desktop put a new look into force.</summary>
    public int Refreshes { get; private set; }

    /// <summary>On the frame thread: a noted change re-resolves "dynamic" and lets every screen recolour.</summary>
    public void Deliver()
    {
        if (!changed)
        {
            return;
        }

        changed = false;
        if (VantUiStyleProvider.CurrentStyleCode != "dynamic")
        {
            return;
        }

        var before = VantUiStyleProvider.Current;
        VantUiStyleProvider.ApplyStyleCode(VantUiStyleProvider.CurrentStyleCode);
        if (VantUiStyleProvider.Current != before)
        {
            Refreshes++;
            VantUiStyleProvider.ApplyAndRefresh();
        }
    }

    public void Dispose()
    {
        port.Changed -= OnChanged;
    }

    private void OnChanged() => changed = true;
}
