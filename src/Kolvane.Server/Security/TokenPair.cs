/*
 * Hands callers both tokens in plain form; the database gets hashes.
 */
namespace Kolvane.Server.Security;

public sealed record TokenPair(string AccessToken, string RefreshToken);
