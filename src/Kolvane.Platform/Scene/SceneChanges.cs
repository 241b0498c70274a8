namespace Kolvane.Platform.Scene;

/// <summary>
/// A counter that every change of what is drawn moves on. The host redraws only when it moved since the last
/// frame, so a still board costs no drawing at all.
/// </summary>
public static class SceneChanges
{
    private static long version;

    public static long Version => Interlocked.Read(ref version);

    public static void Touch() => Interlocked.Increment(ref version);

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
