namespace Kolvane.Server.Security;

/// <summary>Every password-hashing slot stayed taken for the whole queue time-out: the server is overloaded.</summary>
public sealed class HashingBusyException() : TimeoutException("password hashing is overloaded");
