using System.Collections;

namespace Kolvane.Game.Scene;

/// <summary>The brand curtain as the quit uses it: routines that take their length in seconds of real time.</summary>
public interface IQuitCurtain
{
    /// <summary>Lets the curtain fall from above the screen until it covers it.</summary>
    IEnumerator FallRoutine(double seconds);

    /// <summary>Keeps the fallen curtain over the screen.</summary>
    IEnumerator HoldAfterFallRoutine(double seconds);

    /// <summary>True while it stands on the screen, at rest and shown: nothing under it can be seen.</summary>
    bool CoversScreen { get; }
}
