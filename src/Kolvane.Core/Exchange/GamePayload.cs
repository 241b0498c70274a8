/*
 * Builds the record for a game and writes it as JSON in a full or a compact form. FromGame takes
 * the task, stamps it with application, time and id, and adds entries or solution according to the
 * save kind. ToJson and ToCompactUrlJson then write whichever parts are not null. The id is a hash
 * over a fixed text of targets and sources, so it does not change with message, solution or
 * entries.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kolvane.Core.Puzzle;

namespace Kolvane.Core.Exchange;

/// <summary>
/// The record around a game's task that every saved, copied, filed or linked game travels in: identity of
/// the task, the writing application and time, the message, and the solution or the player's entries.
/// </summary>
public sealed partial class GamePayload
{
    public const string SCHEMA = "kolvane.payload";
    public const int VERSION = 1;

    public string? schema = SCHEMA;
    public int v = VERSION;
    public string? appId;
    public string? appName;
    public string? appBuild;
    public string? createdUtc;

    /// <summary>Accepted when read and kept; never written.</summary>
    public string? kind;

    /// <summary>The task only: targets and sources.</summary>
    public Game? game;

    public int[][]? sol;
    public int[][]? st;
    public string? gameId;
    public string? msg;

    /// <summary>
    /// A null msg falls back to the game's own message. The stateCells are used only for WithState,
    /// and the solution is taken from the game only for WithSolution.
    /// </summary>
    public static GamePayload FromGame(Game g, GameSaveKind saveKind, int[][]? stateCells, string? msg, string? appId)
    {
        ArgumentNullException.ThrowIfNull(g);
        var task = GameTriples.TaskOnly(g);
        var payload = new GamePayload
        {
            appId = appId,
            appName = AppIdentity.ProductName,
            appBuild = AppIdentity.ProductVersion,
            createdUtc = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            game = task,
            msg = GameMessage.Clamp(msg ?? g.msg),
            gameId = ComputeGameId(task),
        };
        switch (saveKind)
        {
            case GameSaveKind.WithState:
                // An empty array stands in for null, so ToJson still writes a "state" object for a
                // game without entries.
                payload.st = GameTriples.Copy(stateCells) ?? Array.Empty<int[]>();
                break;
            case GameSaveKind.WithSolution:
                payload.sol = GameTriples.Copy(GameTriples.Of(g.sol));
                break;
        }
        return payload;
    }

    /// <summary>
    /// Passes null for the message, so the one in the game is kept.
    /// </summary>
    public static GamePayload FromGame(Game g, bool includeSolution, string? appId) =>
        FromGame(g, includeSolution ? GameSaveKind.WithSolution : GameSaveKind.TaskOnly, null, null, appId);

    /// <summary>
    /// Entries win over a solution when both are present. Empty arrays count as absent, so a record
    /// saved WithState but without entries is reported as TaskOnly if it has no solution.
    /// </summary>
    public static GameSaveKind InferSaveKind(GamePayload p)
    {
        ArgumentNullException.ThrowIfNull(p);
        if (p.st is { Length: > 0 })
        {
            return GameSaveKind.WithState;
        }
        return p.sol is { Length: > 0 } ? GameSaveKind.WithSolution : GameSaveKind.TaskOnly;
    }

    /// <summary>"sha256:" and the base64url digest of the task's canonical text; 50 characters.</summary>
    public static string ComputeGameId(Game taskOnly)
    {
        ArgumentNullException.ThrowIfNull(taskOnly);
        // One target {1, 2, 3} and no sources give {"t":[[1, 2, 3]],"s":[]}. Each character,
        // including the space after a comma, goes into the hash, so a change of format changes the
        // ids.
        var sb = new StringBuilder("{\"t\":");
        AppendCanonicalList(sb, GameTriples.Of(taskOnly.t));
        sb.Append(",\"s\":");
        AppendCanonicalList(sb, GameTriples.Of(taskOnly.s));
        sb.Append('}');
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        // The prefix has 7 characters, and 32 digest bytes make 43 base64url characters without
        // padding: 50 together.
        return "sha256:" + System.Buffers.Text.Base64Url.EncodeToString(digest);
    }

    /// <summary>
    /// Null parts are left out but empty arrays are written, and FromDict reads the same nesting
    /// back.
    /// </summary>
    public string ToJson()
    {
        var root = new Dictionary<string, object?>();
        root["schema"] = schema;
        root["v"] = (long)v;
        AddText(root, "appId", appId);
        AddText(root, "appName", appName);
        AddText(root, "appBuild", appBuild);
        AddText(root, "createdUtc", createdUtc);
        AddText(root, "gameId", gameId);
        AddText(root, "msg", msg);
        if (game is not null)
        {
            root["game"] = GameObject(game);
        }
        if (sol is not null)
        {
            root["solution"] = new Dictionary<string, object?> { ["sol"] = PayloadJsonValues.ToJsonList(sol) };
        }
        if (st is not null)
        {
            root["state"] = new Dictionary<string, object?> { ["st"] = PayloadJsonValues.ToJsonList(st) };
        }
        return MyJsonUtil.ToJson(root);
    }

    /// <summary>The short form for share links: no schema, version, application, time or id.</summary>
    public string ToCompactUrlJson()
    {
        // Solution and entries sit at the root here, where the compact branch of
        // ParseGameFromLegacyOrPayload looks for them.
        var root = new Dictionary<string, object?>();
        AddText(root, "msg", msg);
        if (game is not null)
        {
            root["game"] = GameObject(game);
        }
        if (sol is not null)
        {
            root["sol"] = PayloadJsonValues.ToJsonList(sol);
        }
        if (st is not null)
        {
            root["st"] = PayloadJsonValues.ToJsonList(st);
        }
        return MyJsonUtil.ToJson(root);
    }

    private static Dictionary<string, object?> GameObject(Game g) => new()
    {
        ["t"] = PayloadJsonValues.ToJsonList(GameTriples.Of(g.t)),
        ["s"] = PayloadJsonValues.ToJsonList(GameTriples.Of(g.s)),
    };

    /// <summary>
    /// Blank text leaves the key out, so a reader sees it as absent and not as an empty string.
    /// </summary>
    private static void AddText(Dictionary<string, object?> root, string key, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value))
        {
            root[key] = value;
        }
    }

    /// <summary>
    /// The invariant culture keeps the minus sign, and with it the hashed text, the same on every
    /// machine.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void AppendCanonicalList(StringBuilder sb, IReadOnlyList<int[]>? triples)
    {
        sb.Append('[');
        if (triples is not null)
        {
            for (var i = 0; i < triples.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }
                var t = triples[i];
                // A null triple or one with fewer than three numbers counts as zeros, and numbers
                // past the third are ignored: {4, 5} gives [0, 0, 0] and {1, 2, 3, 4} gives [1, 2,
                // 3].
                var ok = t is { Length: >= 3 };
                sb.Append('[')
                    .Append(Number(ok ? t![0] : 0)).Append(", ")
                    .Append(Number(ok ? t![1] : 0)).Append(", ")
                    .Append(Number(ok ? t![2] : 0)).Append(']');
            }
        }
        sb.Append(']');
    }
}
