namespace Kolvane.Platform;

/// <summary>Runs pure work (no scene, no ports) off the frame thread; a routine yields until the task is done.</summary>
public interface IBackgroundWork
{
    Task<T> Run<T>(Func<T> work);
}

/// <summary>The thread pool.</summary>
public sealed class ThreadPoolWork : IBackgroundWork
{
    public Task<T> Run<T>(Func<T> work) => Task.Run(work);
}
