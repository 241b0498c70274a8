/*
 * Pins how the characters typed into a cell are reduced to a short integer text: signs, leading
 * zeros and surplus digits are resolved in one static call.
 */
using Kolvane.Game.Input;

namespace Kolvane.Game.Tests.Input;

public class CellTextCorrectionTests
{
    /// <summary>
    /// These rows use a limit of four digits. The cut comes before leading zeros go, so "10000"
    /// becomes "0000" and then "0". A second minus cancels the first, as in "-12-".
    /// </summary>
    [Theory]
    [InlineData(null, true, "")]
    [InlineData("", true, "")]
    [InlineData("-", true, "-")]
    [InlineData("-", false, "")]
    [InlineData("--", true, "")]
    [InlineData("-0", true, "0")]
    [InlineData("0-", true, "-")]
    [InlineData("0-", false, "0")]
    [InlineData("12-", true, "-12")]
    [InlineData("-12-", true, "12")]
    [InlineData("12345", true, "2345")]
    [InlineData("-12345", true, "-2345")]
    [InlineData("05", true, "5")]
    [InlineData("0005", true, "5")]
    [InlineData("00", true, "0")]
    [InlineData("-00", true, "-")]
    [InlineData("-00", false, "0")]
    [InlineData("7", false, "7")]
    [InlineData("-7", false, "-7")]
    [InlineData("10000", true, "0")]
    [InlineData("-10000", true, "-")]
    public void Typed_text_becomes_an_integer_text(string? typed, bool allowMinus, string expected) =>
        Assert.Equal(expected, CellTextCorrection.correctTextForInteger(typed, allowMinus, 4));

    [Fact]
    public void The_digit_limit_keeps_the_last_digits_typed()
    {
        Assert.Equal("345", CellTextCorrection.correctTextForInteger("12345", true, 3));
        // A limit of zero still keeps one digit.
        Assert.Equal("5", CellTextCorrection.correctTextForInteger("12345", true, 0));
    }
}
