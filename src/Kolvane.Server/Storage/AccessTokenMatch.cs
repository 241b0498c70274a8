/*
 * Carries what AuthenticateAsync returns and what it caches.
 */
namespace Kolvane.Server.Storage;

public sealed record AccessTokenMatch(int UserId, string FamilyId, long ExpiresAt);
