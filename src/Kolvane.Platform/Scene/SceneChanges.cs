namespace Kolvane.Platform.Scene;

/// <summary>
/// The current game's counter of drawn changes. The host redraws only when it moved since the last frame, so a
/// still board costs no drawing at all.
/// </summary>
public static class SceneChanges
{
    public static long Version => PlatformContext.Current.Drawn.Version;

    public static void Touch() => PlatformContext.Current.Drawn.Touch();

    /// <summary>Writes a drawn property, moving the counter only when the value really changes.</summary>
    internal static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Touch();
        }
    }
}
