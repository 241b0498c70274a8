namespace Kolvane.Platform;

/// <summary>Encrypted storage for the few secrets the game keeps (refresh token, saved password).</summary>
public interface ICredentialStore
{
    string? Get(string key);
    /// <returns>false when the secret could not be stored securely.</returns>
    bool Set(string key, string value);
    void Delete(string key);
}
