/*
 * Keeps a stack with one frame for each object or array still open, so that an error message can
 * say where in the JSON text the reader stands. Track must see the tokens in reading order, one
 * call for each, since starts push a frame and ends pop it. Path joins the frames, outermost
 * first, into text only when asked.
 */
using System.Text;
using System.Text.Json;

namespace Kolvane.Core.Store;

/// <summary>Follows the reader's position as a JSON path (Root.Children[0].Name) for messages.</summary>
internal sealed class JsonPathTracker
{
    private readonly List<Frame> frames = new();

    public void Track(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName:
                if (frames.Count > 0)
                {
                    // Frame is a struct, so the changed copy has to be written back into the list.
                    frames[^1] = frames[^1] with { Property = reader.GetString() };
                }
                break;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                // Counts in the enclosing array before the push; afterwards the top frame would be
                // the new container itself. Index starts at -1, so the first element gets 0.
                CountElement();
                frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray, null, -1));
                break;
            case JsonTokenType.EndObject:
            case JsonTokenType.EndArray:
                if (frames.Count > 0)
                {
                    frames.RemoveAt(frames.Count - 1);
                }
                break;
            default:
                CountElement();
                break;
        }
    }

    /// <summary>The name of the property token just read (the tracker has already decoded it).</summary>
    public string CurrentProperty => frames.Count > 0 ? frames[^1].Property ?? string.Empty : string.Empty;

    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var frame in frames)
            {
                // At the start of the second element the frames give Root.Children[1]; right after
                // an array opens, its index is still -1 and is left out.
                if (frame.IsArray)
                {
                    if (frame.Index >= 0)
                    {
                        sb.Append('[').Append(frame.Index).Append(']');
                    }
                }
                else if (frame.Property is not null)
                {
                    if (sb.Length > 0)
                    {
                        sb.Append('.');
                    }
                    sb.Append(frame.Property);
                }
            }
            return sb.ToString();
        }
    }

    private void CountElement()
    {
        if (frames.Count > 0 && frames[^1].IsArray)
        {
            frames[^1] = frames[^1] with { Index = frames[^1].Index + 1 };
        }
    }

    private readonly record struct Frame(bool IsArray, string? Property, int Index);
}
