/*
 * Reads the mails a server has written to its outbox folder and takes tokens out of them. Each
 * call lists the folder afresh, and WaitForAsync polls it until enough mails to one address are
 * there.
 */
using System.Text.RegularExpressions;
using MimeKit;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>The development outbox: one .eml file per mail, written by the server's background sender.</summary>
public sealed partial class Outbox(string folder)
{
    /// <summary>
    /// Sorted by file name, which decides the mail that LatestTokenAsync counts as last. A folder
    /// not yet created counts as empty.
    /// </summary>
    public IReadOnlyList<MimeMessage> All() => Directory.Exists(folder)
        ? Directory.GetFiles(folder, "*.eml").Order().Select(f => MimeMessage.Load(f)).ToList()
        : [];

    public IReadOnlyList<MimeMessage> To(string address) =>
        All().Where(m => m.To.Mailboxes.Any(b => string.Equals(b.Address, address, StringComparison.OrdinalIgnoreCase))).ToList();

    /// <summary>Waits until the address has <paramref name="count"/> mails; mails leave on a background queue.</summary>
    public async Task<IReadOnlyList<MimeMessage>> WaitForAsync(string address, int count = 1)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            var mails = To(address);
            if (mails.Count >= count)
            {
                return mails;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"expected {count} mail(s) to {address}, found {mails.Count}");
            }

            await Task.Delay(10);
        }
    }

    public async Task<string> LatestTokenAsync(string address, int count = 1)
    {
        var mails = await WaitForAsync(address, count);
        return TokenOf(mails[^1]);
    }

    public static string TokenOf(MimeMessage mail) => TokenLine().Match(mail.TextBody ?? "").Groups[1].Value;

    /// <summary>
    /// The token stands alone on a line, after four whitespace characters. The optional \r is
    /// needed because $ matches only before \n.
    /// </summary>
    [GeneratedRegex(@"^\s{4}([A-Za-z0-9_-]{43})\r?$", RegexOptions.Multiline)]
    private static partial Regex TokenLine();
}
