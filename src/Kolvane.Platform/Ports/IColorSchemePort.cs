namespace Kolvane.Platform;

/// <summary>The desktop's light or dark preference, for the "dynamic" style.</summary>
public interface IColorSchemePort
{
    /// <summary>True when the desktop asks for dark windows, false for light ones, null when it says nothing.</summary>
    bool? PrefersDark { get; }

    /// <summary>
    /// Raised when the preference changed; may come on any thread, so a listener only notes it and reads
    /// <see cref="PrefersDark"/> again on the frame thread.
    /// </summary>
    event Action? Changed;
}
