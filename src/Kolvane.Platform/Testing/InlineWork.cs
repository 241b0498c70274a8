namespace Kolvane.Platform.Testing;

/// <summary>Runs the work at once on the caller's thread, so tests on a virtual clock stay deterministic.</summary>
public sealed class InlineWork : IBackgroundWork
{
    public Task<T> Run<T>(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception ex)
        {
            return Task.FromException<T>(ex);
        }
    }
}
