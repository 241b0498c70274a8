/*
 * Serialises a store in one depth-first walk over its nodes. OpenNode writes a node's members and
 * leaves its Children array open; WriteTree closes array and object once the last child is done,
 * so the two must stay in step. Null names and contents are left out, while IsFolder and Children
 * are written for every node.
 */
using System.Text;

namespace Kolvane.Core.Store;

/// <summary>Writes the compact tree form; iterative, so depth never strains the call stack.</summary>
internal static class StringStoreJsonWriter
{
    public static string Write(StringStore? store)
    {
        if (store is null)
        {
            // The reader turns this into a store with its default root.
            return "{}";
        }
        var sb = new StringBuilder();
        sb.Append('{');
        if (store.Root is not null)
        {
            sb.Append("\"Root\":");
            WriteTree(sb, store.Root);
        }
        sb.Append('}');
        return sb.ToString();
    }

    private static void WriteTree(StringBuilder sb, StringStoreNode root)
    {
        // Holds the nodes still open, compared by reference. A node leaves on closing, so one
        // shared by two branches is written twice and only a node found beneath itself counts as a
        // loop.
        var onDescent = new HashSet<StringStoreNode>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<(StringStoreNode Node, int NextChild, TreePathLink? Path)>();
        OpenNode(sb, root, onDescent, null);
        stack.Push((root, 0, null));
        while (stack.Count > 0)
        {
            var (node, next, path) = stack.Pop();
            if (next < node.Children.Count)
            {
                // The parent goes back with the next index before its child is pushed, so the
                // child is finished first. With children A and B the root is popped at 0, 1 and 2,
                // and closes at 2.
                stack.Push((node, next + 1, path));
                if (next > 0)
                {
                    sb.Append(',');
                }
                var child = node.Children[next];
                var childPath = TreePathLink.Child(path, child.Name);
                OpenNode(sb, child, onDescent, childPath);
                stack.Push((child, 0, childPath));
            }
            else
            {
                sb.Append("]}");
                onDescent.Remove(node);
            }
        }
    }

    private static void OpenNode(StringBuilder sb, StringStoreNode node, HashSet<StringStoreNode> onDescent, TreePathLink? path)
    {
        if (!onDescent.Add(node))
        {
            throw new StringStoreLoadException(
                "USER_GAMES JSON writer found a reference loop at path '" + TreePathLink.TextOf(path) + "'.");
        }
        sb.Append('{');
        if (node.Name is not null)
        {
            sb.Append("\"Name\":");
            AppendString(sb, node.Name);
            sb.Append(',');
        }
        sb.Append("\"IsFolder\":").Append(node.IsFolder ? "true" : "false");
        if (node.Content is not null)
        {
            sb.Append(",\"Content\":");
            AppendString(sb, node.Content);
        }
        sb.Append(",\"Children\":[");
    }

    internal static void AppendString(StringBuilder sb, string value)
    {
        sb.Append('"');
        // Marks the first char not yet copied: for a"b the escape at 1 copies a and moves start to
        // 2, and the last append copies b.
        var start = 0;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\b' => "\\b",
                '\f' => "\\f",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < ' ' => "\\u" + ((int)c).ToString("x4"),
                _ => null,
            };
            if (escape is null)
            {
                continue;
            }
            sb.Append(value, start, i - start).Append(escape);
            start = i + 1;
        }
        sb.Append(value, start, value.Length - start).Append('"');
    }
}
