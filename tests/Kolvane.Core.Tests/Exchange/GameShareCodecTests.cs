/*
 * Checks the codec that packs a game's JSON into the g parameter of a share link and gets it back
 * out. Encoding goes from JSON to UTF-8 bytes, through gzip where that pays, to base64url without
 * padding; decoding reverses this and must accept links, bare parameters and plain JSON. RawBytes
 * undoes only the base64 step, so that tests can see whether the bytes were compressed. The last
 * tests hold the decoder to its limits on unpacked size and allocated memory.
 */
using System.IO.Compression;
using System.Text;
using Kolvane.Core.Exchange;

namespace Kolvane.Core.Tests.Exchange;

public class GameShareCodecTests
{
    private const string Json = "{\"game\":{\"t\":[[2,0,-2]],\"s\":[[4,2,1]]}}";

    /// <summary>
    /// The fixed text around the filler is 10 ASCII characters, so the result has exactly count
    /// bytes in UTF-8. The count must be at least 10.
    /// </summary>
    private static string JsonOfBytes(int count) =>
        "{\"msg\":\"" + new string('m', count - 10) + "\"}";

    /// <summary>
    /// Restores the standard alphabet and rounds the length up to a multiple of four with "=", so
    /// 10 characters become 12.
    /// </summary>
    private static byte[] RawBytes(string gParam) =>
        Convert.FromBase64String(gParam.Replace('-', '+').Replace('_', '/').PadRight((gParam.Length + 3) / 4 * 4, '='));

    [Theory]
    [InlineData(256, false)]
    [InlineData(257, true)]
    public void CompressesOnlyAboveTheThreshold(int size, bool compressed)
    {
        var json = JsonOfBytes(size);
        Assert.Equal(size, Encoding.UTF8.GetByteCount(json));
        var gParam = GameShareCodec.EncodeJsonToGParam(json);
        var raw = RawBytes(gParam);
        // 0x1F 0x8B is the gzip signature. A run of one letter shrinks well, so only the threshold
        // decides here: 256 bytes stay plain and 257 are packed.
        Assert.Equal(compressed, raw[0] == 0x1F && raw[1] == 0x8B);
        Assert.Equal(json, GameShareCodec.DecodeGParamToJson(gParam));
    }

    [Fact]
    public void KeepsPlainBytesWhenGzipIsNotShorter()
    {
        // Just over the threshold, random two-byte characters: gzip's header and tables make it longer.
        var random = new Random(7);
        // 125 characters of two bytes each plus the 10 bytes around them make 260, just past the
        // threshold of 256.
        var noise = new string(Enumerable.Range(0, 125).Select(_ => (char)random.Next(0x80, 0x800)).ToArray());
        var json = "{\"msg\":\"" + noise + "\"}";
        Assert.True(Encoding.UTF8.GetByteCount(json) > 256);
        var raw = RawBytes(GameShareCodec.EncodeJsonToGParam(json));
        Assert.Equal((byte)'{', raw[0]);
    }

    [Fact]
    public void ParameterUsesTheUrlAlphabetWithoutPadding()
    {
        // The first "?" and the second ">" each end a group of three bytes, where they encode to
        // "/" and "+" in standard base64. The 16 bytes would also need "==", so both the alphabet
        // and the missing padding are put to the test.
        var gParam = GameShareCodec.EncodeJsonToGParam("{\"msg\":\"??>>~~\"}");
        Assert.Matches("^[A-Za-z0-9_-]+$", gParam);
        // The link's base comes from shared settings, which this sets for the rest of the test and
        // resets on disposal.
        using var site = ProductSite.Use();
        Assert.Equal(ProductSite.Base + "/kolvane/play?g=" + GameShareCodec.EncodeJsonToGParam(Json),
            GameShareCodec.BuildShareUrl(Json));
    }

    [Fact]
    public void DecodingAcceptsPaddingOrNoneAndRejectsRemainderOne()
    {
        var gParam = GameShareCodec.EncodeJsonToGParam("{\"a\":1}");
        // Seven bytes give 10 characters, so padding really is missing; otherwise the two decodes
        // below would test the same thing.
        Assert.NotEqual(0, gParam.Length % 4);
        Assert.Equal("{\"a\":1}", GameShareCodec.DecodeGParamToJson(gParam));
        Assert.Equal("{\"a\":1}", GameShareCodec.DecodeGParamToJson(" " + gParam.PadRight((gParam.Length + 3) / 4 * 4, '=') + " "));
        // Five characters leave one over after a group of four, and its six bits cannot make a
        // byte.
        Assert.Throws<FormatException>(() => GameShareCodec.DecodeGParamToJson("abcde"));

        // The standard alphabet ("+", "/") and a half-padded value read the same.
        var urlSafe = GameShareCodec.EncodeJsonToGParam("{\"m\":\"???>>>?\"}");
        // Makes sure the sample holds both special characters, or the replacement below would
        // change nothing.
        Assert.Contains('_', urlSafe);
        Assert.Contains('-', urlSafe);
        Assert.Equal("{\"m\":\"???>>>?\"}", GameShareCodec.DecodeGParamToJson(urlSafe.Replace('-', '+').Replace('_', '/')));
        Assert.Equal("{\"a\":1}", GameShareCodec.DecodeGParamToJson(gParam + "="));
        var blank = Assert.Throws<ArgumentException>(() => GameShareCodec.DecodeGParamToJson(" "));
        Assert.Equal("gParam", blank.ParamName);
        var empty = Assert.Throws<ArgumentException>(() => GameShareCodec.EncodeJsonToGParam(""));
        Assert.Equal("json", empty.ParamName);
    }

    [Fact]
    public void LongPlainParameterStartingWithBraceIsPlainUtf8()
    {
        // The encoder would compress 2000 bytes, so the parameter is built by hand. The decoder
        // must go by the first bytes, not by the length.
        var json = JsonOfBytes(2000);
        var plain = Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        Assert.Equal(json, GameShareCodec.DecodeGParamToJson(plain));
    }

    public static TheoryData<string> SameGame()
    {
        // The carriers include spaces around a link, other parameters before and after, an empty
        // pair in "&&", and an empty g followed by a filled h, where the search must go on past
        // the empty value.
        var g = GameShareCodec.EncodeJsonToGParam(Json);
        return new TheoryData<string>
        {
            "https://kolvane.example/kolvane/play?g=" + g,
            "  https://kolvane.example/kolvane/play?a=1&g=" + g + "&b=2  ",
            "kolvane://play?x=&&g=" + g,
            g,
            "x=" + g,
            "https://kolvane.example/kolvane/play?g=&h=" + g,
            Json,
        };
    }

    [Theory]
    [MemberData(nameof(SameGame))]
    public void EveryCarrierOfTheParameterGivesTheSameJson(string input)
    {
        Assert.True(GameShareCodec.TryDecodeToJson(input, out var json, out var error), error);
        Assert.Equal(Json, json);
    }

    [Fact]
    public void PercentEscapesAreDecodedButPlusStays()
    {
        // "+" must not turn into a space as in form data, because it is a digit of standard
        // base64. "%66" is "f", so the second link carries the same parameter as the line above
        // it.
        Assert.Equal("a+b/c", GameShareCodec.ExtractGParam("https://h/p?g=a+b%2Fc"));
        Assert.Equal("{\"a\":1}", GameShareCodec.DecodeGParamToJson("eyJhIjoxfQ"));
        Assert.True(GameShareCodec.TryDecodeToJson("https://h/p?g=eyJhIjox%66Q", out var json, out _));
        Assert.Equal("{\"a\":1}", json);
    }

    [Theory]
    [InlineData(null, "empty")]
    [InlineData("  ", "empty")]
    [InlineData("https://kolvane.example/about", "no_g_param")]
    [InlineData("https://kolvane.example/kolvane/play?g=", "no_g_param")]
    [InlineData("aGVsbG8", "invalid_decoded_json")]
    [InlineData("ICAg", "invalid_decoded_json")]
    public void FailuresNameTheirReason(string? input, string reason)
    {
        // The last two cases are well-formed parameters that fail only after decoding, when the
        // content turns out not to be JSON.
        Assert.False(GameShareCodec.TryDecodeToJson(input, out var json, out var error));
        Assert.Null(json);
        Assert.Equal(reason, error);
    }

    [Fact]
    public void FragmentAfterTheValueMakesDecodingFail()
    {
        // The fragment is not cut off but read as part of the value. The error must therefore come
        // from decoding and not say that the parameter is missing.
        var url = GameShareCodec.BuildShareUrl(Json) + "#top";
        Assert.False(GameShareCodec.TryDecodeToJson(url, out _, out var error));
        Assert.NotNull(error);
        Assert.NotEqual("no_g_param", error);
    }

    [Fact]
    public void GzipThatUnpacksBeyondTheBoundIsRefused()
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream, which writes its end, while leaveOpen keeps the
        // memory stream usable afterwards. The opening text comes on top of MaxGunzipBytes zeros,
        // so the content exceeds the bound by eight bytes.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes("{\"msg\":\""));
            gzip.Write(new byte[GameShareCodec.MaxGunzipBytes]);
        }
        var gParam = Convert.ToBase64String(packed.ToArray()).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        // The zeros pack into a short parameter, which shows that the refusal comes from the
        // unpacked size and not from the input's length.
        Assert.True(gParam.Length < 20000);
        Assert.False(GameShareCodec.TryDecodeToJson(gParam, out _, out var error));
        Assert.Contains("unpacks to more than", error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RandomBase64UrlLinkIsRefused(bool gzipHeader)
    {
        var random = new Random(42);
        var bytes = new byte[3 << 20];
        random.NextBytes(bytes);
        // The first two bytes choose the path: with 0x1F the data looks like gzip and fails in
        // unpacking, with "x" it is taken as text and fails as JSON.
        bytes[0] = gzipHeader ? (byte)0x1F : (byte)'x';
        bytes[1] = 0x8B;
        var url = GameShareCodec.DefaultProductWebSiteBase + GameShareCodec.SharePath
            + Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(GameShareCodec.TryDecodeToJson(url, out var json, out var error));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(json);
        Assert.Equal(gzipHeader, error != "invalid_decoded_json");
        // The 3 MB of data become about 4.2 million characters, so the limit is roughly 33 MB for
        // the whole refusal.
        Assert.True(allocated < 4L * url.Length * sizeof(char), "allocated " + allocated);
    }
}
