/*
 * Checks how GamePayload is built from a game and written as JSON. FromGame picks what to carry by
 * the save kind, then ToJson writes the full form with its metadata and ToCompactUrlJson the short
 * one for links. The texts are compared character by character, so key order and omitted keys are
 * part of the format. ComputeGameId identifies the task alone, and InferSaveKind works back from a
 * payload's contents to its kind.
 */
using System.Security.Cryptography;
using System.Text;
using Kolvane.Core.Exchange;

namespace Kolvane.Core.Tests.Exchange;

public class GamePayloadWriteTests
{
    [Fact]
    public void FullJsonHasItsKeysInOrderAndLeavesOutWhatIsAbsent()
    {
        var p = GamePayload.FromGame(SampleGames.WithSolutionAndMessage(), GameSaveKind.WithSolution, null, null, "MIRTEL.KOLVANE");
        // FromGame stamps the current time, so it is replaced by a fixed one before the whole text
        // is compared.
        p.createdUtc = "2026-07-08T09:15:02.1234567Z";
        Assert.Equal(
            "{\"schema\":\"kolvane.payload\",\"v\":1,\"appId\":\"MIRTEL.KOLVANE\",\"appName\":\"" + AppIdentity.ProductName
            + "\",\"appBuild\":\"" + AppIdentity.ProductVersion + "\",\"createdUtc\":\"2026-07-08T09:15:02.1234567Z\","
            + "\"gameId\":\"" + p.gameId + "\",\"msg\":\"hello\",\"game\":{\"t\":[[2,0,-2]],\"s\":[[4,2,1],[3,2,-1]]},"
            + "\"solution\":{\"sol\":[[3,1,0],[2,0,-2]]}}",
            p.ToJson());
        // The compact form drops the metadata, including the id, and lifts "sol" out of its
        // "solution" wrapper to the top level.
        Assert.Equal(
            "{\"msg\":\"hello\",\"game\":{\"t\":[[2,0,-2]],\"s\":[[4,2,1],[3,2,-1]]},\"sol\":[[3,1,0],[2,0,-2]]}",
            p.ToCompactUrlJson());
    }

    [Fact]
    public void TaskOnlyKeepsTheMessageButNoSolutionOrStateAndTheIdIsTheTasks()
    {
        var game = SampleGames.WithSolutionAndMessage();
        // A state is passed on purpose: the TaskOnly kind must ignore it, just as it ignores the
        // game's own solution.
        var task = GamePayload.FromGame(game, GameSaveKind.TaskOnly, new[] { new[] { 1, 1, 1 } }, null, "MIRTEL.KOLVANE");
        var json = task.ToJson();
        Assert.Contains("\"msg\":\"hello\"", json);
        Assert.DoesNotContain("solution", json);
        Assert.DoesNotContain("state", json);
        // The inner game is stripped to its task; the message lives on the payload and is not
        // repeated inside the game.
        Assert.Null(task.game!.sol);
        Assert.Null(task.game.msg);

        var withSolution = GamePayload.FromGame(game, GameSaveKind.WithSolution, null, null, "x");
        var withState = GamePayload.FromGame(game, GameSaveKind.WithState, new[] { new[] { 5, 5, 5 } }, "other", "x");
        // Solution, state and message do not enter the id, so all saves of one task share it.
        Assert.Equal(task.gameId, withSolution.gameId);
        Assert.Equal(task.gameId, withState.gameId);
    }

    /// <summary>
    /// The two kinds differ when their data is missing: without a solution the key is left out, but
    /// without a state an empty "st" is written, so the text still shows that it was saved with a
    /// state.
    /// </summary>
    [Fact]
    public void AbsentSolutionWritesNoSolutionAndMissingStateWritesAnEmptyOne()
    {
        var noSolution = GamePayload.FromGame(SampleGames.Task(), GameSaveKind.WithSolution, null, null, "x");
        Assert.DoesNotContain("\"solution\"", noSolution.ToJson());

        var noState = GamePayload.FromGame(SampleGames.Task(), GameSaveKind.WithState, null, null, "x");
        Assert.EndsWith(",\"state\":{\"st\":[]}}", noState.ToJson());
        Assert.EndsWith(",\"st\":[]}", noState.ToCompactUrlJson());
    }

    /// <summary>
    /// A null argument falls back to the game's message, but a blank one does not: it yields no
    /// message at all. Trimming comes before the cut to 255, so the two leading spaces cost no
    /// characters.
    /// </summary>
    [Fact]
    public void MessageArgumentWinsOverTheGamesAndIsClamped()
    {
        var game = SampleGames.WithSolutionAndMessage();
        Assert.Equal("hello", GamePayload.FromGame(game, GameSaveKind.TaskOnly, null, null, "x").msg);
        Assert.Equal(new string('m', 255), GamePayload.FromGame(game, GameSaveKind.TaskOnly, null, "  " + new string('m', 300), "x").msg);
        Assert.Null(GamePayload.FromGame(game, GameSaveKind.TaskOnly, null, "   ", "x").msg);
    }

    [Fact]
    public void TwoWritesOfOneTaskDifferOnlyInTheTime()
    {
        var a = GamePayload.FromGame(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, "x");
        var b = GamePayload.FromGame(SampleGames.Task(), GameSaveKind.TaskOnly, null, null, "x");
        // Seven fraction digits and a closing Z are the fixed shape of the time.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}Z$", a.createdUtc);
        b.createdUtc = a.createdUtc;
        Assert.Equal(a.ToJson(), b.ToJson());
    }

    [Fact]
    public void GameIdIsTheDigestOfTheCanonicalTaskText()
    {
        // The digest depends on this exact spacing: a space after commas inside the triples and
        // between them, but none after the comma before "s". Changing it would change every id.
        var canonical = "{\"t\":[[2, 0, -2]],\"s\":[[4, 2, 1], [3, 2, -1]]}";
        var expected = "sha256:" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(canonical)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var id = GamePayload.ComputeGameId(SampleGames.WithSolutionAndMessage());
        Assert.Equal(expected, id);
        // A SHA-256 digest has 32 bytes, which is 44 base64 characters with one "=". Without it 43
        // remain, plus 7 for "sha256:", giving 50.
        Assert.Equal(50, id.Length);
    }

    /// <summary>
    /// A triple of two numbers counts as 0,0,0 as a whole, not as 1,2,0, and a null source list
    /// counts as an empty one.
    /// </summary>
    [Fact]
    public void ShortOrAbsentTriplesCountAsZeros()
    {
        var odd = new Kolvane.Core.Puzzle.Game { t = new List<int[]> { new[] { 1, 2 } }, s = null! };
        var zero = new Kolvane.Core.Puzzle.Game { t = SampleGames.Triples(0, 0, 0), s = new List<int[]>() };
        Assert.Equal(GamePayload.ComputeGameId(zero), GamePayload.ComputeGameId(odd));
    }

    /// <summary>
    /// An empty solution array counts as none. The last step leaves the solution set and adds a
    /// state, which shows that the state wins.
    /// </summary>
    [Fact]
    public void InferSaveKindLooksAtStateThenSolution()
    {
        var p = new GamePayload();
        Assert.Equal(GameSaveKind.TaskOnly, GamePayload.InferSaveKind(p));
        p.sol = Array.Empty<int[]>();
        Assert.Equal(GameSaveKind.TaskOnly, GamePayload.InferSaveKind(p));
        p.sol = new[] { new[] { 1, 2, 3 } };
        Assert.Equal(GameSaveKind.WithSolution, GamePayload.InferSaveKind(p));
        p.st = new[] { new[] { 1, 2, 3 } };
        Assert.Equal(GameSaveKind.WithState, GamePayload.InferSaveKind(p));
    }

    [Fact]
    public void NullArgumentsAreNamed()
    {
        Assert.Equal("g", Assert.Throws<ArgumentNullException>(() => GamePayload.FromGame(null!, true, "x")).ParamName);
        Assert.Equal("p", Assert.Throws<ArgumentNullException>(() => GamePayload.InferSaveKind(null!)).ParamName);
        Assert.Equal("taskOnly", Assert.Throws<ArgumentNullException>(() => GamePayload.ComputeGameId(null!)).ParamName);
    }
}
