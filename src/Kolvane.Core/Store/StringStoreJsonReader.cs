/*
 * Builds a StringStore from JSON text in one forward pass. Read sets up the feed and turns parser
 * exceptions into StringStoreLoadException; ReadDocument, ReadStoreObject, ReadNodeBody and
 * ReadChildren then handle one level of the format each, the last two calling each other for
 * nested nodes. They advance through Next, which counts the token, updates the path and enforces
 * the limits. The methods for nested values start with the reader on the token that opens the
 * value and leave it on the token that closes it.
 */
using System.Text.Json;

namespace Kolvane.Core.Store;

/// <summary>
/// Reads the tree form token by token, counting every read and watching the depth, so hostile
/// text is refused as soon as it crosses a bound rather than after it has been built.
/// </summary>
internal sealed class StringStoreJsonReader
{
    private readonly JsonPathTracker path = new();
    private readonly Utf8ChunkFeed feed;
    /// <summary>
    /// Tokens read so far in the whole document, those of skipped values included.
    /// </summary>
    private int reads;

    private StringStoreJsonReader(Utf8ChunkFeed feed) => this.feed = feed;

    public static StringStore Read(string json)
    {
        // Utf8JsonReader enforces this bound itself with a JsonException; Next checks a second one
        // and can name the path.
        var options = new JsonReaderOptions { MaxDepth = StringStoreLimits.JsonReaderMaxDepth };
        var feed = new Utf8ChunkFeed(json, options);
        var self = new StringStoreJsonReader(feed);
        try
        {
            // Utf8JsonReader is a ref struct and can't be kept in a field, so it lives here and is
            // passed by ref; a copy would not advance the caller's position.
            var reader = feed.Start();
            return self.ReadDocument(ref reader);
        }
        catch (JsonException ex)
        {
            throw new StringStoreLoadException("USER_GAMES JSON syntax error: " + ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            // Utf8JsonReader raises this for strings it cannot turn into UTF-16 (bad escapes).
            throw new StringStoreLoadException("USER_GAMES JSON syntax error: " + ex.Message, ex);
        }
    }

    private StringStore ReadDocument(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        var store = new StringStore();
        switch (reader.TokenType)
        {
            // A bare null is accepted and yields a store with its default root.
            case JsonTokenType.Null:
                break;
            case JsonTokenType.StartObject:
                ReadStoreObject(ref reader, store);
                break;
            default:
                throw Unexpected(ref reader, "an object");
        }
        // Nothing may follow the top-level value. This read bypasses Next, which treats the end of
        // the text as an error.
        if (feed.Read(ref reader))
        {
            throw Unexpected(ref reader, "the end of the text");
        }
        return store;
    }

    private void ReadStoreObject(ref Utf8JsonReader reader, StringStore store)
    {
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            // Taken before the next read, because an object or array value pushes a new frame that
            // has no property yet.
            var name = path.CurrentProperty;
            Next(ref reader);
            if (string.Equals(name, "Root", StringComparison.OrdinalIgnoreCase)
                && reader.TokenType != JsonTokenType.Null)
            {
                ExpectStartObject(ref reader);
                // Fills the root the new store already has, so members missing from the text keep
                // their defaults.
                ReadNodeBody(ref reader, store.Root);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
    }

    private void ReadNodeBody(ref Utf8JsonReader reader, StringStoreNode node)
    {
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            var name = path.CurrentProperty;
            var token = Next(ref reader);
            if (token == JsonTokenType.Null)
            {
                // A null value leaves the node's member as it was.
                continue;
            }
            if (Is(name, "Name"))
            {
                node.Name = ReadString(ref reader);
            }
            else if (Is(name, "IsFolder"))
            {
                node.IsFolder = token switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Unexpected(ref reader, "true or false"),
                };
            }
            else if (Is(name, "Content"))
            {
                node.Content = ReadString(ref reader);
            }
            else if (Is(name, "Children"))
            {
                node.Children = ReadChildren(ref reader);
            }
            else
            {
                SkipValue(ref reader);
            }
        }
    }

    /// <summary>
    /// The recursion through ReadNodeBody is bounded by the depth check in Next; each level of
    /// nodes uses two levels of JSON nesting, the object and its array.
    /// </summary>
    private List<StringStoreNode> ReadChildren(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Unexpected(ref reader, "an array");
        }
        var children = new List<StringStoreNode>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                // Null elements are dropped, so the list holds only nodes, but the index in the
                // path still counts them.
                continue;
            }
            ExpectStartObject(ref reader);
            var child = new StringStoreNode();
            ReadNodeBody(ref reader, child);
            children.Add(child);
        }
        return children;
    }

    /// <summary>Keys match without regard to letter case, so hand-edited or older blobs still read.</summary>
    private static bool Is(string name, string key) => string.Equals(name, key, StringComparison.OrdinalIgnoreCase);

    private string ReadString(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String
            ? reader.GetString() ?? string.Empty
            : throw Unexpected(ref reader, "a string");

    private void ExpectStartObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Unexpected(ref reader, "an object");
        }
    }

    /// <summary>Skips an unknown value through the counting read, so skipped text is bounded too.</summary>
    private void SkipValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return;
        }
        // CurrentDepth is the same on a container's opening and closing token, so inner closers,
        // which report a greater depth, don't end the loop.
        var depth = reader.CurrentDepth;
        while (true)
        {
            var token = Next(ref reader);
            if (token is JsonTokenType.EndObject or JsonTokenType.EndArray && reader.CurrentDepth == depth)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Running out of text here is an error, since callers ask only when another token is due.
    /// </summary>
    private JsonTokenType Next(ref Utf8JsonReader reader)
    {
        if (!feed.Read(ref reader))
        {
            throw new StringStoreLoadException(
                "USER_GAMES JSON ended unexpectedly near path '" + path.Path + "'.");
        }
        reads++;
        // Tracked before the limit checks, so that their messages name the place where the limit
        // was crossed.
        path.Track(ref reader);
        if (reads > StringStoreLimits.MaxJsonTokenReads)
        {
            throw new StringStoreLoadException(
                "USER_GAMES JSON exceeded token read limit " + StringStoreLimits.MaxJsonTokenReads
                + " near path '" + path.Path + "'.");
        }
        if (reader.CurrentDepth > StringStoreLimits.MaxJsonNestingDepth)
        {
            throw new StringStoreLoadException(
                "USER_GAMES JSON nesting depth " + reader.CurrentDepth + " exceeds limit "
                + StringStoreLimits.MaxJsonNestingDepth + " near path '" + path.Path + "'.");
        }
        return reader.TokenType;
    }

    private StringStoreLoadException Unexpected(ref Utf8JsonReader reader, string expected) =>
        new("USER_GAMES JSON expected " + expected + " but found " + reader.TokenType
            + " near path '" + path.Path + "'.");
}
