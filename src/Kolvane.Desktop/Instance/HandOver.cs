namespace Kolvane.Desktop.Instance;

/// <summary>
/// One second start's arguments waiting for the frame thread. The channel's thread and the frame thread race for
/// it: the frame thread takes it to open it, or the channel withdraws it when the game took too long to answer.
/// </summary>
public sealed class HandOver
{
    private const int waiting = 0, taken = 1, withdrawn = 2;
    private int state;
    private readonly TaskCompletionSource<bool> handled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public HandOver(string? argument) => Argument = string.IsNullOrEmpty(argument) ? null : argument;

    /// <summary>The link or file to open; null when the second start only brings the window forward.</summary>
    public string? Argument { get; }

    /// <summary>True once the frame thread has opened it (false: the game declined it).</summary>
    public Task<bool> Handled => handled.Task;

    internal bool TryTake() => Interlocked.CompareExchange(ref state, taken, waiting) == waiting;

    internal bool TryWithdraw() => Interlocked.CompareExchange(ref state, withdrawn, waiting) == waiting;

    internal void Finish(bool opened) => handled.TrySetResult(opened);
}
