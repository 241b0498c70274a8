namespace Kolvane.Platform.Testing;

public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>When false, every write fails, as an OS keyring that is locked would.</summary>
    public bool Writable { get; set; } = true;

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    public bool Set(string key, string value)
    {
        if (!Writable)
        {
            return false;
        }

        values[key] = value;
        return true;
    }

    public void Delete(string key) => values.Remove(key);
}
