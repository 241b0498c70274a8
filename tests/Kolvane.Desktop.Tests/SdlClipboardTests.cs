/*
 * Checks that SdlClipboard.Bounded reads a native UTF-8 text only as far as one unit beyond
 * GameTextBound.MaxChars.
 */
using System.Runtime.InteropServices;
using Kolvane.Core.Exchange;
using Kolvane.Desktop.Ports;

namespace Kolvane.Desktop.Tests;

[Collection(WindowCollection.Name)]
public class SdlClipboardTests
{
    /// <summary>
    /// Lengths are UTF-16 units, not bytes: the die counts as two, and "é" as one though it takes
    /// two bytes. A result of MaxChars + 1 distinguishes a longer text from one exactly at the
    /// bound.
    /// </summary>
    public static TheoryData<string, int> Texts => new()
    {
        { "", 0 },
        { "{\"t\":[[1,2,3]]} Grüße 🎲", 24 },
        { new string('x', GameTextBound.MaxChars), GameTextBound.MaxChars },
        { new string('x', 5 * GameTextBound.MaxChars), GameTextBound.MaxChars + 1 },
        { string.Concat(Enumerable.Repeat("é", 2 * GameTextBound.MaxChars)), GameTextBound.MaxChars + 1 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_clipboard_text_is_taken_whole_up_to_one_unit_past_the_game_text_bound(string text, int expected)
    {
        var native = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            var taken = SdlClipboard.Bounded(native);

            Assert.Equal(expected, taken.Length);
            Assert.StartsWith(taken, text, StringComparison.Ordinal);
        }
        finally
        {
            Marshal.FreeCoTaskMem(native);
        }
    }
}
