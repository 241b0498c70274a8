namespace Kolvane.Server.Security;

/// <summary>How failed logins of one account slow down further tries, from any address and any instance.</summary>
public sealed class LoginThrottleOptions
{
    /// <summary>Failures in a row that cost nothing; a mistyped password or two never wait.</summary>
    public int FreeFailures { get; set; } = 5;

    /// <summary>The wait after the first failure past the free ones; it doubles with each further failure.</summary>
    public TimeSpan BaseDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait: after it the owner may try again, however long the guessing went on.</summary>
    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromMinutes(15);
}
