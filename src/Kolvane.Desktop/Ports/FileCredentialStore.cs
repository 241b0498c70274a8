/*
 * Keeps named secrets as a JSON map from entry name to Base64 text, each value encrypted with
 * AES-GCM under one key held in its own file. Nothing is cached: each call reads the map again,
 * and a change rewrites it whole. Only Set creates the key, the first time it needs one. Failures
 * to read, decrypt or write are logged and come back as null, false or an empty map, not as
 * exceptions.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kolvane.Platform;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Secrets encrypted with AES-GCM in one file; the key lives in a separate file that only the user may read.
/// Each entry is bound to its name, so entries cannot be swapped in the file. Used where no OS keyring answers.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private readonly string storePath;
    private readonly string keyPath;

    public FileCredentialStore(string storePath, string keyPath)
    {
        this.storePath = storePath;
        this.keyPath = keyPath;
    }

    public string? Get(string key)
    {
        var entries = ReadEntries();
        return entries.TryGetValue(key, out var blob) ? Decrypt(key, blob) : null;
    }

    // Apart from Get so that asking for an entry that is not there (every start without an account) does not
    // load the cryptography library.
    private string? Decrypt(string key, string blob)
    {
        byte[]? k;
        try
        {
            // Reading never creates a key, since a new one could not decrypt what is already
            // stored.
            k = LoadKey(create: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"Credentials: the key could not be read ({ex.GetType().Name})");
            return null;
        }

        if (k is null)
        {
            return null;
        }

        try
        {
            var data = Convert.FromBase64String(blob);
            // A blob needs at least 28 bytes, 12 of nonce and 16 of tag; exactly 28 is an empty
            // secret.
            if (data.Length < NonceSize + TagSize)
            {
                return null;
            }

            var plain = new byte[data.Length - NonceSize - TagSize];
            using var aes = new AesGcm(k, TagSize);
            // The blob is nonce (bytes 0 to 11), tag (12 to 27), then ciphertext from 28 on; Set
            // must write the same layout. The entry name is authenticated along with it, so a blob
            // moved under another name, or read with another key, fails the tag check and throws.
            aes.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), plain, Encoding.UTF8.GetBytes(key));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception ex) when (ex is CryptographicException or FormatException)
        {
            GameLog.Warning($"Credentials: entry {key} could not be decrypted and is ignored");
            return null;
        }
    }

    public bool Set(string key, string value)
    {
        try
        {
            // With create set, LoadKey returns a key or throws, so the result is not null here.
            var k = LoadKey(create: true)!;
            var plain = Encoding.UTF8.GetBytes(value ?? "");
            // The ciphertext is as long as the plain text: a 5-byte secret takes 12 + 16 + 5 = 33
            // bytes.
            var data = new byte[NonceSize + TagSize + plain.Length];
            // A fresh nonce for each write, even of the same value: repeating one under the same
            // key breaks AES-GCM's protection.
            RandomNumberGenerator.Fill(data.AsSpan(0, NonceSize));
            using (var aes = new AesGcm(k, TagSize))
            {
                aes.Encrypt(data.AsSpan(0, NonceSize), plain, data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(key));
            }

            var entries = ReadEntries();
            entries[key] = Convert.ToBase64String(data);
            WriteEntries(entries);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            GameLog.Error($"Credentials: could not store entry {key}: {ex.GetType().Name}");
            return false;
        }
    }

    public void Delete(string key)
    {
        var entries = ReadEntries();
        // An absent entry leaves the file untouched.
        if (!entries.Remove(key))
        {
            return;
        }

        try
        {
            WriteEntries(entries);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The caller is not told: after a failed write the entry is still in the file and Get
            // can return it again.
            GameLog.Error($"Credentials: could not delete entry {key}: {ex.GetType().Name}");
        }
    }

    private Dictionary<string, string> ReadEntries()
    {
        try
        {
            if (File.Exists(storePath))
            {
                var read = JsonSerializer.Deserialize(File.ReadAllBytes(storePath), CredentialFileJson.Default.DictionaryStringString);
                // Null comes from a file whose whole content is the JSON word null; it counts as
                // empty.
                if (read is not null)
                {
                    // An entry without a text (a hand-edited null, read as null whatever the type says) is no entry.
                    return read.Where(e => e.Value is not null).ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            GameLog.Warning($"Credentials: the store could not be read ({ex.GetType().Name}); it counts as empty");
        }

        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private void WriteEntries(Dictionary<string, string> entries) =>
        AtomicFile.Write(storePath, JsonSerializer.SerializeToUtf8Bytes(entries, CredentialFileJson.Default.DictionaryStringString), ownerOnly: true);

    /// <summary>
    /// Returns the stored key if it is exactly 32 bytes long. Otherwise it returns null, or with
    /// create makes and saves a new key, after which entries encrypted under an earlier key no
    /// longer decrypt. File errors pass to the callers, which catch them.
    /// </summary>
    private byte[]? LoadKey(bool create)
    {
        if (File.Exists(keyPath))
        {
            var bytes = File.ReadAllBytes(keyPath);
            if (bytes.Length == KeySize)
            {
                return bytes;
            }

            GameLog.Warning("Credentials: the key file is damaged; stored secrets are lost");
        }

        if (!create)
        {
            return null;
        }

        var key = RandomNumberGenerator.GetBytes(KeySize);
        // Saved before it is returned, so nothing is encrypted under a key that failed to reach
        // the file.
        AtomicFile.Write(keyPath, key, ownerOnly: true);
        return key;
    }
}

/// <summary>The store's file format, written at build time so that the game needs no reflection to read it.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class CredentialFileJson : System.Text.Json.Serialization.JsonSerializerContext;
