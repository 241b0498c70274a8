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

        public GameModeType GameMode { get; private set; } = GameModeType.Rededudude;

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

        var withState = GameRecordIo.Serialize(SampleGames.Task(), GameSaveKind.WithState, new[] { new[] { 1, 1, 1 } }, null, GameShareFormat.Base64Url);
        Assert.Equal("1,1,1", SampleGames.Flat(CaptureAndConsume("kolvane://play?" + withState.Split('?')[1])!.st));
    }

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
        Assert.False(GameDeepLinkLoader.TryConsumePendingGame(null));
        Assert.True(GameDeepLinkLoader.TryConsumePendingGame(new RecordingHost()));
        Assert.False(GameDeepLinkLoader.TryConsumePendingGame(new RecordingHost()));
        GameDeepLinkLoader.ApplicationUrl = null;
    }
}

[CollectionDefinition(Name)]
public sealed class DeepLinkCollection
{
    public const string Name = "Deep link (process-wide pending game)";
}
