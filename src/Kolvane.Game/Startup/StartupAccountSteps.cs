using System.Collections;
using Kolvane.Core.Config;

namespace Kolvane.Game.Startup;

/// <summary>
/// What the start-up asks of the account: the silent restore of a stored login with its pull of the server's
/// settings and games, and whether the account terms still need the player's acceptance. Without an account
/// client both are absent and the start goes on without them.
/// </summary>
public sealed class StartupAccountSteps
{
    public static StartupAccountSteps None { get; } = new();

    public Func<UserConf, IEnumerator>? SilentRestore { get; init; }

    public Func<bool>? AccountTermsNeeded { get; init; }
}
