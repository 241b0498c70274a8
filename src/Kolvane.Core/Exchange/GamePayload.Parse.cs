/*
 * Turns JSON text into a game or a full record. ParseGameFromLegacyOrPayload tries three shapes in
 * order: a record with the matching schema, a compact object with the game under "game", and last
 * the plain game text read by Game.FromJson. TryParseGameFromLegacyOrPayload wraps it, maps its
 * exceptions to localised messages and then checks targets and sources. FromDict fills the record
 * and ParseGameDict builds the task for both JSON object shapes.
 */
using System.Collections;
using System.Text.Json;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Platform;

namespace Kolvane.Core.Exchange;

public sealed partial class GamePayload
{
    /// <summary>Reads a full payload, a compact link form or a plain game text into a game.</summary>
    public static Game ParseGameFromLegacyOrPayload(string raw)
    {
        if (string.IsNullOrWhiteSpace(raw))
        {
            throw new ArgumentException("Empty input", nameof(raw));
        }
        var root = MyJsonUtil.FromJson(raw) ?? throw new InvalidOperationException("Input is not a JSON object.");

        // The schema has to be a string equal to SCHEMA; a missing or different one is no error
        // here, and the text goes on to the next two shapes.
        if (root.TryGetValue("schema", out var schemaValue) && schemaValue is string s && s == SCHEMA)
        {
            var payload = FromDict(root);
            var game = payload.game ?? throw new InvalidOperationException("Payload has no game.");
            // The record holds solution and entries beside the task, so they are put onto the game
            // here; an absent part leaves the game's own field as ParseGameDict made it.
            if (payload.sol is not null)
            {
                game.sol = GameTriples.ToGameList(payload.sol);
            }
            if (payload.st is not null)
            {
                game.st = GameTriples.ToGameList(payload.st);
            }
            if (!string.IsNullOrEmpty(payload.msg))
            {
                game.msg = payload.msg;
            }
            return game;
        }

        // Both "t" and "s" are required here, so ParseGameDict cannot throw for a missing key and
        // an object with only one of them falls through to Game.FromJson.
        if (root.TryGetValue("game", out var gameValue) && gameValue is IDictionary<string, object?> compact
            && compact.ContainsKey("t") && compact.ContainsKey("s"))
        {
            var game = ParseGameDict(compact);
            if (root.TryGetValue("msg", out var m))
            {
                // A "msg" key that is present is assigned even if its text is empty, whereas the
                // record branch above skips an empty message.
                game.msg = GameMessage.Clamp(PayloadJsonValues.Text(m));
            }
            if (root.TryGetValue("sol", out var solValue))
            {
                game.sol = GameTriples.ToGameList(PayloadJsonValues.ParseTriples(solValue));
            }
            if (root.TryGetValue("st", out var stValue))
            {
                game.st = GameTriples.ToGameList(PayloadJsonValues.ParseTriples(stValue));
            }
            return game;
        }

        return Game.FromJson(raw);
    }

    /// <summary>Never raises: a game, or null and the localised reason.</summary>
    public static bool TryParseGameFromLegacyOrPayload(string? raw, out Game? game, out string? error)
    {
        game = null;
        error = null;
        if (string.IsNullOrWhiteSpace(raw))
        {
            error = HexLocalization.Get("clipboard.empty");
            return false;
        }
        // Checked before parsing, so a link or ordinary prose gets the "no_kolvane" message and
        // not the one for broken JSON. Leading white space is allowed.
        if (!raw.AsSpan().Trim().StartsWith("{", StringComparison.Ordinal))
        {
            error = HexLocalization.Get("clipboard.no_kolvane");
            return false;
        }

        Game parsed;
        try
        {
            parsed = ParseGameFromLegacyOrPayload(raw);
        }
        catch (JsonException)
        {
            error = HexLocalization.Get("clipboard.invalid_json");
            return false;
        }
        catch (ArgumentException ex) when (ex.ParamName == nameof(raw))
        {
            // Reached only for the blank-input exception, which names raw; an ArgumentException
            // about another parameter goes on to the last handler, which logs it.
            error = HexLocalization.Get("clipboard.empty");
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            error = HexLocalization.Get("clipboard.not_valid");
            return false;
        }
        catch (Exception ex)
        {
            GameLog.Warning("TryParseGameFromLegacyOrPayload: " + ex.GetType().Name + ": " + ex.Message);
            error = HexLocalization.Get("clipboard.not_valid");
            return false;
        }

        // At least one target is needed, while sources only have to be present: an empty source
        // list passes the next check, a null one does not.
        if (GameTriples.Of(parsed.t) is not { Count: > 0 })
        {
            error = HexLocalization.Get("clipboard.missing_target");
            return false;
        }
        if (GameTriples.Of(parsed.s) is null)
        {
            error = HexLocalization.Get("clipboard.missing_sources");
            return false;
        }
        game = parsed;
        return true;
    }

    /// <summary>The full record when the text is a payload object; reader errors are not caught here.</summary>
    public static bool TryParsePayload(string? raw, out GamePayload? payload)
    {
        payload = null;
        if (string.IsNullOrWhiteSpace(raw))
        {
            return false;
        }
        var root = MyJsonUtil.FromJson(raw);
        if (root is null || !root.TryGetValue("schema", out var s) || s is not string schemaText || schemaText != SCHEMA)
        {
            return false;
        }
        payload = FromDict(root);
        return true;
    }

    /// <summary>
    /// Lenient by design of its checks: a part with the wrong JSON type is left null. A "game"
    /// object without "t" or "s" still throws, from ParseGameDict.
    /// </summary>
    private static GamePayload FromDict(IDictionary<string, object?> root)
    {
        var p = new GamePayload();
        if (root.TryGetValue("schema", out var schemaValue))
        {
            p.schema = PayloadJsonValues.Text(schemaValue);
        }
        // A record without "v" is taken as VERSION, so it reads as 1.
        p.v = root.TryGetValue("v", out var version) ? PayloadJsonValues.SafeInt(version, VERSION) : VERSION;
        p.appId = TextOf(root, "appId");
        p.appName = TextOf(root, "appName");
        p.appBuild = TextOf(root, "appBuild");
        p.createdUtc = TextOf(root, "createdUtc");
        p.kind = TextOf(root, "kind");
        p.gameId = TextOf(root, "gameId");
        if (root.TryGetValue("msg", out var m))
        {
            p.msg = GameMessage.Clamp(PayloadJsonValues.Text(m));
        }
        if (root.TryGetValue("game", out var g) && g is IDictionary<string, object?> gameDict)
        {
            p.game = ParseGameDict(gameDict);
        }
        // The full record nests the triples, as in {"solution":{"sol":[...]}}; the compact form
        // has "sol" directly at the root.
        if (root.TryGetValue("solution", out var solution) && solution is IDictionary<string, object?> solDict
            && solDict.TryGetValue("sol", out var solValue))
        {
            p.sol = PayloadJsonValues.ParseTriples(solValue);
        }
        if (root.TryGetValue("state", out var state) && state is IDictionary<string, object?> stDict
            && stDict.TryGetValue("st", out var stValue))
        {
            p.st = PayloadJsonValues.ParseTriples(stValue);
        }
        // Must follow the parsing of the game, since a missing or blank id is computed from its
        // targets and sources.
        if (string.IsNullOrWhiteSpace(p.gameId) && p.game is not null)
        {
            p.gameId = ComputeGameId(p.game);
        }
        return p;
    }

    /// <summary>
    /// Tests only that the keys exist; what a null value becomes is up to ParseTriples. The
    /// InvalidOperationException for a missing key ends as "clipboard.not_valid" in the Try method.
    /// </summary>
    private static Game ParseGameDict(IDictionary<string, object?> dict)
    {
        if (!dict.TryGetValue("t", out var t))
        {
            throw new InvalidOperationException("Payload.game has no key 't'.");
        }
        if (!dict.TryGetValue("s", out var s))
        {
            throw new InvalidOperationException("Payload.game has no key 's'.");
        }
        return GameTriples.NewTask(PayloadJsonValues.ParseTriples(t), PayloadJsonValues.ParseTriples(s));
    }

    private static string? TextOf(IDictionary<string, object?> root, string key) =>
        root.TryGetValue(key, out var value) ? PayloadJsonValues.Text(value) : null;
}
