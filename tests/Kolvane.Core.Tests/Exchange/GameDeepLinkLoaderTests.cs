/*
 * Checks how GameDeepLinkLoader turns a start argument, either a link or a game file path, into a
 * game handed to a host. Most tests go through CaptureAndConsume, which sets the static
 * ApplicationUrl, captures from it and then consumes the pending game with a recording host. An
 * argument without a game must start nothing, log one line and leave a notice that can be taken
 * once. The loader's state is static, so the class runs in its own collection.
 */
using Kolvane.Core.Config;
using Kolvane.Core.Exchange;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Tests.Exchange;

[Collection(DeepLinkCollection.Name)]
public class GameDeepLinkLoaderTests
{
    private sealed class RecordingHost : IDeepLinkGameHost
    {
        public List<Game> Started { get; } = new();

        public MainStateType MainState { get; private set; }

        /// <summary>
        /// Starts as a mode other than the one the loader must set, so the check for Dazazovid
        /// cannot pass by default.
        /// </summary>
        public GameModeType GameMode { get; private set; } = GameModeType.Rededudude;

        /// <summary>
        /// Each assignment is added to a list instead of replacing the last, so a game handed over
        /// twice would show.
        /// </summary>
        public Game? PendingPresetGame
        {
            get => Started.LastOrDefault();
            set => Started.Add(value!);
        }

        public void SetMainState(MainStateType state) => MainState = state;

        public void SetMainStateGameMode(MainStateType state, GameModeType mode)
        {
            MainState = state;
            GameMode = mode;
        }
    }

    /// <summary>
    /// Returns the started game, or null if none was handed over. Two or more hand-overs make
    /// SingleOrDefault throw, and nothing may stay pending in either case, so one call leaves no
    /// game behind for the next.
    /// </summary>
    private static Game? CaptureAndConsume(string? url)
    {
        GameDeepLinkLoader.ApplicationUrl = url;
        GameDeepLinkLoader.TryCaptureFromApplicationUrl();
        var host = new RecordingHost();
        var consumed = GameDeepLinkLoader.TryConsumePendingGame(host);
        Assert.Equal(consumed, host.Started.Count == 1);
        if (consumed)
        {
            Assert.Equal((MainStateType.NewGame, GameModeType.Dazazovid), (host.MainState, host.GameMode));
        }
        Assert.False(GameDeepLinkLoader.HasPendingGame);
        return host.Started.SingleOrDefault();
    }

    [Fact]
    public void LinkGameStartsWithoutItsSolutionButWithStateAndMessage()
    {
        var url = GameRecordIo.Serialize(SampleGames.WithSolutionAndMessage(), GameSaveKind.WithSolution, null, null, GameShareFormat.Base64Url);
        var game = CaptureAndConsume(url);
        Assert.NotNull(game);
        Assert.Null(game!.sol);
        Assert.Equal("hello", game.msg);

        // The state is one row of three values, which Flat shows as "1,1,1".
        var withState = GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.WithState, new[] { new[] { 1, 1, 1 } }, null, GameShareFormat.Base64Url);
        // Only the query after the question mark is kept and put behind the kolvane scheme, so
        // both link forms must read the same data.
        Assert.Equal("1,1,1", SampleGames.Flat(CaptureAndConsume("kolvane://play?" + withState.Split('?')[1])!.st));
    }

    /// <summary>
    /// The last row does carry a g value, but one that yields no game, so the presence of the
    /// parameter must not count as success.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("https://kolvane.example/")]
    [InlineData("https://kolvane.example/kolvane/play?g=bm90IGpzb24")]
    public void NormalStartOrUnreadableLinkLeavesNothingPending(string? url)
    {
        Assert.Null(CaptureAndConsume(url));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(GameDeepLinkLoader.MaxGameFileChars, true)]
    [InlineData(GameDeepLinkLoader.MaxGameFileChars + 1, false)]
    public void GameFileGivenOnTheCommandLineIsCapturedUpToItsBound(int totalChars, bool captured)
    {
        // Trailing blanks keep the text a valid game however long it is; past the bound it is not read at all.
        var text = GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, GameShareFormat.Classic);
        using var data = new TempDataFolder();
        // PadRight returns a longer string unchanged, so 0 writes the bare text. A length equal to
        // MaxGameFileChars is still accepted, and one blank more is refused.
        var file = data.WriteShared("cmd.kolvane.json", text.PadRight(totalChars));
        var game = CaptureAndConsume(file);
        Assert.Equal(captured, game is not null);
        if (captured)
        {
            Assert.Equal("2,0,-2", SampleGames.Flat(game!.t));
        }
    }

    [Fact]
    public void HandOverNeedsAHostAndHappensOnce()
    {
        GameDeepLinkLoader.ApplicationUrl = GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, GameShareFormat.Base64Url);
        GameDeepLinkLoader.TryCaptureFromApplicationUrl();
        Assert.True(GameDeepLinkLoader.HasPendingGame);
        // Without a host the call must fail and keep the game, or the next line would have nothing
        // to hand over.
        Assert.False(GameDeepLinkLoader.TryConsumePendingGame(null));
        Assert.True(GameDeepLinkLoader.TryConsumePendingGame(new RecordingHost()));
        Assert.False(GameDeepLinkLoader.TryConsumePendingGame(new RecordingHost()));
        // ApplicationUrl is static and would otherwise keep this link after the test ends.
        GameDeepLinkLoader.ApplicationUrl = null;
    }

    /// <summary>
    /// Each row holds the argument, the start of the expected log line and the key of the notice.
    /// Two expected lines stop at an open bracket because the detail after it is not fixed here.
    /// Files are logged by name without their folder, and links just as "link".
    /// </summary>
    public static TheoryData<string, string, string> Refusals()
    {
        var dir = Directory.CreateTempSubdirectory("kolvane-gamefile-").FullName;
        var notGame = Path.Combine(dir, "notes.json");
        // Valid JSON that is not a game, so the refusal must come from the content and not from a
        // syntax error.
        File.WriteAllText(notGame, "{\"shopping\": [\"milk\"]}");
        var huge = Path.Combine(dir, "huge.kolvane.json");
        File.WriteAllText(huge, new string(' ', GameDeepLinkLoader.MaxGameFileChars + 1));
        return new()
        {
            { Path.Combine(dir, "missing.kolvane.json"), "GameFile: refused missing.kolvane.json: no such file", GameDeepLinkLoader.MissingKey },
            { notGame, "GameFile: refused notes.json: not a Kolvane game (", GameDeepLinkLoader.NoGameKey },
            { huge, $"GameFile: refused huge.kolvane.json: longer than {GameDeepLinkLoader.MaxGameFileChars} characters", GameDeepLinkLoader.TooLargeKey },
            { "https://example.org/kolvane/play", "GameFile: refused link: the link holds no game", GameDeepLinkLoader.NoGameKey },
            { "kolvane://play?g=%%%", "GameFile: refused link: not a Kolvane game (", GameDeepLinkLoader.NoGameKey },
        };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_argument_without_a_game_starts_nothing_logs_one_line_and_leaves_a_notice_once(string argument, string logged, string noticeKey)
    {
        using var log = new Kolvane.Platform.Testing.RecordingLogSink();
        Assert.Null(CaptureAndConsume(argument));
        // Only lines with this prefix count, so other log output does not disturb the check for a
        // single line.
        var lines = log.Lines.Where(l => l.Message.StartsWith("GameFile: ", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.StartsWith(logged, lines[0].Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", lines[0].Message, StringComparison.Ordinal);
        var expected = Kolvane.Core.Localization.HexLocalization.Format(noticeKey, "name", Path.GetFileName(argument));
        Assert.Equal(expected, GameDeepLinkLoader.TakeRefusalNotice());
        // Taking the notice also removes it, so the user is not told twice.
        Assert.Null(GameDeepLinkLoader.TakeRefusalNotice());
    }

    [Fact]
    public void A_readable_game_leaves_no_notice_and_a_normal_start_none_either()
    {
        using var log = new Kolvane.Platform.Testing.RecordingLogSink();
        var url = GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, GameShareFormat.Base64Url);
        Assert.NotNull(CaptureAndConsume(url));
        // This start follows a good link on the same static state, so a game or notice left from
        // the first call would show up here.
        Assert.Null(CaptureAndConsume(null));
        Assert.Null(GameDeepLinkLoader.TakeRefusalNotice());
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("GameFile: ", StringComparison.Ordinal));
    }
}

/// <summary>
/// The pending game, the address and the notice belong to the process, not to a test. Test classes
/// that touch them need this collection name, since xUnit does not run classes of one collection in
/// parallel.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DeepLinkCollection
{
    public const string Name = "Deep link (process-wide pending game)";
}
