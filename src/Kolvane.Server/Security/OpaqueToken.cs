using System.Security.Cryptography;
using System.Text;

namespace Kolvane.Server.Security;

/// <summary>
/// Random bearer secrets. Only their SHA-256 is stored: a token has 256 random bits, so a fast hash is enough,
/// and a stolen database yields no usable token.
/// </summary>
public static class OpaqueToken
{
    public static string Create() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
