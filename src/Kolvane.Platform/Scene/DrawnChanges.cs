namespace Kolvane.Platform.Scene;

/// <summary>One game's counter of drawn changes; the host redraws only when it moved since the last frame.</summary>
public sealed class DrawnChanges
{
    private long version;

    public long Version => Interlocked.Read(ref version);

    public void Touch() => Interlocked.Increment(ref version);
}
