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
}
