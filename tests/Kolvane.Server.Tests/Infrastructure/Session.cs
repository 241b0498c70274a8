/*
 * Carries an account's credentials and token pair between test steps.
 */
namespace Kolvane.Server.Tests.Infrastructure;

public sealed record Session(string UserName, string Email, string Password, string AccessToken, string RefreshToken);
