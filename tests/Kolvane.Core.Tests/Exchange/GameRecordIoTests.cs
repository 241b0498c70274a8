/*
 * Checks that a game written as text by GameRecordIo reads back with the same content, and that
 * other text is refused with a localised reason. The round trips use a fixed sample and then
 * random games over every save kind and both formats. The last tests feed very large or random
 * input and also limit how much memory a refusal may allocate.
 */
using CsCheck;
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Exchange;

public class GameRecordIoTests
{
    [Theory]
    [InlineData(GameShareFormat.Classic)]
    [InlineData(GameShareFormat.Base64Url)]
    public void WrittenTextReadsBackWithEverythingItCarries(GameShareFormat format)
    {
        var game = SampleGames.WithSolutionAndMessage();
        // No message is passed here, so the "hello" expected below has to come from the game
        // itself.
        var text = GameRecordIo.Serialize(game, GameSaveKind.WithSolution, null, null, format);
        if (format == GameShareFormat.Base64Url)
        {
            Assert.StartsWith(GameShareCodec.ShareUrlPrefix, text);
        }
        else
        {
            Assert.StartsWith("{\"schema\":\"kolvane.payload\",\"v\":1,\"appId\":\"MIRTEL.KOLVANE\"", text);
        }

        Assert.True(GameRecordIo.TryDeserialize(text, out var back, out var error), error);
        Assert.Equal(SampleGames.Flat(game.t), SampleGames.Flat(back!.t));
        Assert.Equal(SampleGames.Flat(game.s), SampleGames.Flat(back.s));
        Assert.Equal(SampleGames.Flat(game.sol), SampleGames.Flat(back.sol));
        Assert.Equal("hello", back.msg);
        Assert.Null(back.st);
    }

    [Fact]
    public void StateTravelsWithTheStateKind()
    {
        // The save kind decides what travels: the state is kept and the sample's solution is
        // dropped. A message given here replaces the game's own.
        var text = GameRecordIo.Serialize(SampleGames.WithSolutionAndMessage(), GameSaveKind.WithState,
            new[] { new[] { 7, 7, 7 } }, "note", GameShareFormat.Base64Url);
        Assert.True(GameRecordIo.TryDeserialize(text, out var back, out _));
        Assert.Equal("7,7,7", SampleGames.Flat(back!.st));
        Assert.Null(back.sol);
        Assert.Equal("note", back.msg);
    }

    [Theory]
    [InlineData(null, "clipboard.empty")]
    [InlineData("   ", "clipboard.empty")]
    [InlineData("https://kolvane.example/about", "clipboard.no_kolvane")]
    [InlineData("not a game", "clipboard.no_kolvane")]
    [InlineData("{\"game\":{\"t\":[],\"s\":[]}}", "clipboard.missing_target")]
    public void RefusalsAreLocalised(string? raw, string key)
    {
        // A target list that is empty is valid JSON but still no game, so it has its own reason,
        // apart from text that holds no game at all.
        Assert.False(GameRecordIo.TryDeserialize(raw, out var game, out var error));
        Assert.Null(game);
        Assert.Equal(HexLocalization.Get(key), error);
    }

    /// <summary>
    /// Lists of zero to six triples of any integers, negative and extreme values included; they
    /// need not form a playable puzzle.
    /// </summary>
    private static readonly Gen<List<int[]>> TripleList =
        Gen.Int.Array[3].List[0, 6];

    /// <summary>
    /// An empty target would be refused on reading, so it is replaced by one triple of zeros.
    /// Solution and message may be null, which covers their absence.
    /// </summary>
    private static readonly Gen<Game> AnyGame =
        Gen.Select(TripleList, TripleList, TripleList.Null(), Gen.String.Null(), (t, s, sol, msg) =>
            new Game { t = t.Count == 0 ? new List<int[]> { new[] { 0, 0, 0 } } : t, s = s, sol = sol, msg = msg });

    [Fact]
    public void AnyGameSurvivesItsTextInBothFormatsAndEveryKind()
    {
        var kinds = Gen.Enum<GameSaveKind>();
        var formats = Gen.Enum<GameShareFormat>();
        Gen.Select(AnyGame, kinds, formats, TripleList).Sample((game, kind, format, state) =>
        {
            // A state is passed for every kind, so the checks below also prove that the other
            // kinds leave it out.
            var text = GameRecordIo.Serialize(game, kind, state.ToArray(), null, format);
            Assert.True(GameRecordIo.TryDeserialize(text, out var back, out var error), error);
            Assert.Equal(SampleGames.Flat(game.t), SampleGames.Flat(back!.t));
            Assert.Equal(SampleGames.Flat(game.s), SampleGames.Flat(back.s));
            Assert.Equal(kind == GameSaveKind.WithSolution ? SampleGames.Flat(game.sol) : "absent", SampleGames.Flat(back.sol));
            Assert.Equal(kind == GameSaveKind.WithState ? SampleGames.Flat(state) : "absent", SampleGames.Flat(back.st));
            // The text carries the message as GameMessage.Clamp leaves it, so the raw message
            // would be the wrong thing to compare with.
            Assert.Equal(GameMessage.Clamp(game.msg), back.msg);
        }, iter: 500);
    }

    /// <summary>
    /// Each text is wrapped in a function and built only when its test calls it, so the table
    /// itself does not hold the 50 MB strings. The "!" lies outside the base64 alphabet, while the
    /// string without it has a length divisible by four and decodes.
    /// </summary>
    public static TheoryData<string, Func<string>> HostileTexts => new()
    {
        { "1 MB of [", () => new string('[', 1 << 20) },
        { "50 MB string", () => new string('A', 50 << 20) + "!" },
        { "50 MB valid base64url", () => new string('A', 50 << 20) },
        { "random base64url link", () =>
            {
                var bytes = new byte[1 << 20];
                // The fixed seed gives the same bytes on each run, and the first byte is set so
                // that the data starts with neither a brace nor the gzip signature.
                new Random(3).NextBytes(bytes);
                bytes[0] = (byte)'#';
                return GameShareCodec.DefaultProductWebSiteBase + GameShareCodec.SharePath
                    + Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            } },
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void HostileTextIsRefusedAsNoGame(string label, Func<string> make)
    {
        var text = make();
        // The counter is read after the text is built, so only the refusal is measured. It adds up
        // everything allocated on this thread, even what was already collected. For 1 MB of
        // brackets the text takes 2 MB in memory and the limit is 8 MB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(GameRecordIo.TryDeserialize(text, out var game, out var error), label);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(game);
        Assert.Equal(HexLocalization.Get("clipboard.no_kolvane"), error);
        Assert.True(allocated <= 4L * text.Length * sizeof(char), $"{label}: allocated {allocated}");
    }

    [Fact]
    public void OneMegabyteOfOpeningBracesIsRefusedAsJson()
    {
        // A leading brace marks the text as JSON, so the reason differs from that for the same
        // length of square brackets.
        Assert.False(GameRecordIo.TryDeserialize(new string('{', 1 << 20), out _, out var error));
        Assert.Equal(HexLocalization.Get("clipboard.invalid_json"), error);
    }
}
