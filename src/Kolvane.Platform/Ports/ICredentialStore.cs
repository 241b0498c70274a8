namespace Kolvane.Platform;

/// <summary>Encrypted storage for the few secrets the game keeps (refresh token, saved password).</summary>
public interface ICredentialStore
{
    string? Get(string key);
    /// <returns>false when the secret could not be stored securely.</returns>
    bool Set(string key, string value);
    void Delete(string key);

    /// <summary>
    /// False while the store is still finding out where its secrets live (an OS keyring that has not answered yet);
    /// a caller at start waits frame by frame instead of reading too early.
    /// </summary>
    bool IsReady => true;
}
