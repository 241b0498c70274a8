/*
 * Checks which link texts yield a verification code. The scheme may be in any case, and spaces
 * around the link or extra query keys are tolerated. A refusal returns false with an empty string,
 * not null.
 */
using Kolvane.Core.Auth;

namespace Kolvane.Core.Tests.Auth;

public class VerificationLinkTests
{
    /// <summary>
    /// 43 characters, with both the underscore and the hyphen among them.
    /// </summary>
    private const string Code = "Abc_def-0123456789abcdefghijklmnopqrstuvwxy";

    [Theory]
    [InlineData("kolvane:verify?code=" + Code, Code)]
    [InlineData("KOLVANE://verify?code=" + Code, Code)]
    [InlineData("  kolvane:verify/?lang=de&code=" + Code + "&x=1 ", Code)]
    [InlineData("kolvane:verify?code=short", null)]
    [InlineData("kolvane:verify?code=" + Code + "%3Cb%3E", null)]
    [InlineData("kolvane:play?g=" + Code, null)]
    [InlineData("https://example.org/verify?code=" + Code, null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_a_verify_link_with_a_code_of_the_servers_alphabet_gives_a_code(string? url, string? code)
    {
        Assert.Equal(code is not null, VerificationLink.TryGetCode(url, out var found));
        Assert.Equal(code ?? "", found);
    }
}
