namespace Kolvane.Platform.Testing;

/// <summary>A desktop preference set by hand; <see cref="Set"/> announces a change as the desktop would.</summary>
public sealed class FixedColorScheme(bool? prefersDark = null) : IColorSchemePort
{
    public bool? PrefersDark { get; private set; } = prefersDark;

    public event Action? Changed;

    public void Set(bool? prefersDark)
    {
        PrefersDark = prefersDark;
        Changed?.Invoke();
    }
}
