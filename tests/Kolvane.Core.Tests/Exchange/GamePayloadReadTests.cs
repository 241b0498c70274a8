/*
 * Checks how GamePayload turns JSON text into a game. Three forms are read: the full payload
 * marked by its schema, a compact object with "game" and top-level "sol" and "st", and the plain
 * game text with "t" and "s" at the top. The tests splice small JSON fragments into one of these
 * forms, parse them and compare the triples as flat text. ParseGameFromLegacyOrPayload throws on
 * bad input, TryParsePayload takes only the full form and answers false for other texts, and
 * TryParseGameFromLegacyOrPayload returns a localised reason instead of throwing.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;

namespace Kolvane.Core.Tests.Exchange;

public class GamePayloadReadTests
{
    /// <summary>
    /// A bare member without outer braces, so each test can splice it into an object of its own and
    /// must supply the commas around it.
    /// </summary>
    private const string Game = "\"game\":{\"t\":[[2,0,-2]],\"s\":[[4,2,1]]}";

    [Fact]
    public void FullPayloadCarriesSolutionStateAndMessageOntoTheGame()
    {
        // The stray top-level "sol" of nines is a decoy: in the full form the solution must come
        // from the nested "solution" object, so 9,9,9 must not appear.
        var json = "{\"schema\":\"kolvane.payload\",\"v\":1,\"msg\":\" hi \"," + Game
            + ",\"solution\":{\"sol\":[[1,1,1]]},\"state\":{\"st\":[[5,5,5]]},\"sol\":[[9,9,9]]}";
        var game = GamePayload.ParseGameFromLegacyOrPayload(json);
        Assert.Equal("2,0,-2", SampleGames.Flat(game.t));
        Assert.Equal("4,2,1", SampleGames.Flat(game.s));
        Assert.Equal("1,1,1", SampleGames.Flat(game.sol));
        Assert.Equal("5,5,5", SampleGames.Flat(game.st));
        // The message was " hi ", so reading trims it.
        Assert.Equal("hi", game.msg);
    }

    [Fact]
    public void CompactFormReadsTopLevelArraysAndNullSolutionIsEmpty()
    {
        // A "sol" that is present but null gives an empty list, whereas a missing "sol" leaves the
        // property null. Callers can tell the two apart.
        var game = GamePayload.ParseGameFromLegacyOrPayload("{\"msg\":\"m\"," + Game + ",\"sol\":null,\"st\":[[1,2,3]]}");
        Assert.NotNull(game.sol);
        Assert.Empty(game.sol!);
        Assert.Equal("1,2,3", SampleGames.Flat(game.st));
        Assert.Equal("m", game.msg);
    }

    /// <summary>
    /// The schema value is compared case-sensitively. On a mismatch the text is not refused but
    /// falls through to the compact reading, which is why the triples of "game" still arrive while
    /// the nested solution is ignored.
    /// </summary>
    [Fact]
    public void SchemaInOtherLetterCaseIsNotAPayload()
    {
        // Read as the compact form: its "solution" object is not the compact "sol".
        var game = GamePayload.ParseGameFromLegacyOrPayload(
            "{\"schema\":\"Kolvane.Payload\"," + Game + ",\"solution\":{\"sol\":[[1,1,1]]}}");
        Assert.Null(game.sol);
        Assert.Equal("2,0,-2", SampleGames.Flat(game.t));
    }

    [Fact]
    public void PlainGameTextIsReadByTheGamesOwnReader()
    {
        // There is no "game" key here, so "t" and "s" are taken from the top level.
        var game = GamePayload.ParseGameFromLegacyOrPayload("{\"t\":[[2, 0, -2]],\"s\":[],\"sol\":[[1, 1, 1]],\"msg\":\"x\"}");
        Assert.Equal("2,0,-2", SampleGames.Flat(game.t));
        Assert.Equal("1,1,1", SampleGames.Flat(game.sol));
    }

    /// <summary>
    /// Each value runs through the compact, full and plain forms, because all three must agree on
    /// the message. Numbers keep their written text (2.5 stays "2.5"), strings lose their quotes,
    /// and objects and arrays stay as JSON.
    /// </summary>
    [Theory]
    [InlineData("\"m\"", "m")]
    [InlineData("12", "12")]
    [InlineData("2.5", "2.5")]
    [InlineData("{\"a\":[1,\"b\"]}", "{\"a\":[1,\"b\"]}")]
    [InlineData("[\"x\",{}]", "[\"x\",{}]")]
    public void MessageOfAnyJsonValueKeepsItsText(string value, string expected)
    {
        // As the game's own reader does: an object or array is kept as its JSON text, not lost.
        var compact = GamePayload.ParseGameFromLegacyOrPayload("{\"msg\":" + value + "," + Game + "}");
        var full = GamePayload.ParseGameFromLegacyOrPayload("{\"schema\":\"kolvane.payload\",\"msg\":" + value + "," + Game + "}");
        var plain = GamePayload.ParseGameFromLegacyOrPayload("{\"t\":[[2,0,-2]],\"s\":[],\"msg\":" + value + "}");
        Assert.Equal(expected, compact.msg);
        Assert.Equal(expected, full.msg);
        Assert.Equal(expected, plain.msg);
        // The same lenient text rule holds for appId. This payload has no game at all, yet
        // TryParsePayload accepts it; a missing game is an error only when a game is asked for.
        Assert.True(GamePayload.TryParsePayload("{\"schema\":\"kolvane.payload\",\"appId\":" + value + "}", out var payload));
        Assert.Equal(expected, payload!.appId);
    }

    /// <summary>
    /// Each row is a JSON value for "t" and its expected flat text. A fourth number is dropped,
    /// fractions are cut towards zero (-2.9 gives -2), and numeric strings are parsed, with other
    /// values becoming 0. Whole numbers beyond 32 bits wrap (4294967297 is 2^32 + 1, so 1), but
    /// 1e20 stops at the largest int. A null list reads as empty.
    /// </summary>
    public static TheoryData<string, string> TripleReadings => new()
    {
        { "[[1,2,3,4]]", "1,2,3" },
        { "[[\"1\",2.9,null]]", "1,2,0" },
        { "[[4294967297,-2.9,1e20]]", "1,-2,2147483647" },
        { "[[\" 7 \",\"x\",true]]", "7,0,0" },
        { "[[-1e20,\"-5\",{}]]", "-2147483648,-5,0" },
        { "null", "" },
    };

    [Theory]
    [MemberData(nameof(TripleReadings))]
    public void TriplesReadLeniently(string targets, string expected)
    {
        var game = GamePayload.ParseGameFromLegacyOrPayload("{\"game\":{\"t\":" + targets + ",\"s\":[]}}");
        Assert.Equal(expected, SampleGames.Flat(game.t));
    }

    /// <summary>
    /// Leniency ends at the shape: a triple with fewer than three entries, or a non-array where one
    /// is due, throws. The exact wording is asserted, so changing a message in the reader means
    /// changing it here.
    /// </summary>
    [Theory]
    [InlineData("{\"game\":{\"t\":[[1,2]],\"s\":[]}}", "Expected an array of arrays of >=3 numbers.")]
    [InlineData("{\"game\":{\"t\":[5],\"s\":[]}}", "Expected an array of arrays of >=3 numbers.")]
    [InlineData("{\"game\":{\"t\":5,\"s\":[]}}", "Expected an array.")]
    [InlineData("{\"schema\":\"kolvane.payload\",\"game\":{\"s\":[]}}", "Payload.game has no key 't'.")]
    [InlineData("{\"schema\":\"kolvane.payload\",\"game\":{\"t\":[]}}", "Payload.game has no key 's'.")]
    [InlineData("{\"schema\":\"kolvane.payload\",\"game\":5}", "Payload has no game.")]
    [InlineData("[1]", "Input is not a JSON object.")]
    public void FormatErrorsCarryTheirMessage(string json, string message)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => GamePayload.ParseGameFromLegacyOrPayload(json));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// Blank text is a caller's mistake and raises ArgumentException, unlike the malformed JSON
    /// above, which raises InvalidOperationException.
    /// </summary>
    [Fact]
    public void BlankInputIsAnArgumentError()
    {
        var ex = Assert.Throws<ArgumentException>(() => GamePayload.ParseGameFromLegacyOrPayload(" "));
        Assert.Equal("raw", ex.ParamName);
    }

    /// <summary>
    /// Reading does not check a given gameId against the game, so a wrong one survives. Only a
    /// missing id is computed. The string "7" for "v" is read as a number, and an unknown kind is
    /// kept as it stands.
    /// </summary>
    [Fact]
    public void PresentWrongIdIsKeptAndMissingIdIsComputed()
    {
        Assert.True(GamePayload.TryParsePayload("{\"schema\":\"kolvane.payload\",\"gameId\":\"sha256:wrong\"," + Game + "}", out var kept));
        Assert.Equal("sha256:wrong", kept!.gameId);
        Assert.True(GamePayload.TryParsePayload("{\"schema\":\"kolvane.payload\",\"v\":\"7\",\"kind\":\"odd\"," + Game + "}", out var computed));
        Assert.Equal(GamePayload.ComputeGameId(computed!.game!), computed.gameId);
        Assert.Equal(7, computed.v);
        Assert.Equal("odd", computed.kind);
    }

    /// <summary>
    /// Even empty text gives false here, where ParseGameFromLegacyOrPayload would throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1]")]
    [InlineData("{\"schema\":\"other\"}")]
    public void TryParsePayloadIsFalseForOtherTexts(string raw)
    {
        Assert.False(GamePayload.TryParsePayload(raw, out var payload));
        Assert.Null(payload);
    }

    /// <summary>
    /// The reason depends on how far the text gets: blank, without JSON, broken JSON, an empty
    /// target list, and finally JSON that is no complete game. The last row lacks "s", so it counts
    /// as not valid although its target is fine.
    /// </summary>
    [Theory]
    [InlineData("", "clipboard.empty")]
    [InlineData("hello", "clipboard.no_kolvane")]
    [InlineData("{", "clipboard.invalid_json")]
    [InlineData("{\"game\":{\"t\":[],\"s\":[]}}", "clipboard.missing_target")]
    [InlineData("{\"schema\":\"kolvane.payload\"}", "clipboard.not_valid")]
    [InlineData("{\"game\":{\"t\":[[1]],\"s\":[]}}", "clipboard.not_valid")]
    [InlineData("{\"t\":[[1,2,3]]}", "clipboard.not_valid")]
    public void TryParseGivesTheLocalisedReason(string raw, string key)
    {
        Assert.False(GamePayload.TryParseGameFromLegacyOrPayload(raw, out var game, out var error));
        Assert.Null(game);
        Assert.Equal(HexLocalization.Get(key), error);
    }

    [Fact]
    public void TryParseAcceptsLeadingWhiteSpaceAndEmptySources()
    {
        // An empty "s" is a legal game, while an empty "t" is refused as a missing target in the
        // rows above.
        Assert.True(GamePayload.TryParseGameFromLegacyOrPayload("  \n{\"game\":{\"t\":[[1,1,1]],\"s\":[]}}", out var game, out var error));
        Assert.Null(error);
        Assert.Empty(game!.s!);
    }
}
