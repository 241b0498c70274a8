using Kolvane.Core.Store;

namespace Kolvane.Core.GamesTree;

/// <summary>
/// A copy of the games tree taken before a change, put back when the change cannot be stored, so the tree in
/// memory never holds what the preferences refused.
/// </summary>
internal sealed class StoreSnapshot
{
    private readonly StringStore store;
    private readonly StringStoreNode root;

    private StoreSnapshot(StringStore store)
    {
        this.store = store;
        root = Copy(store.Root);
    }

    public static StoreSnapshot Take(StringStore store) => new(store);

    public void Restore() => store.Root = Copy(root);

    /// <summary>A deep copy; a node met twice (a damaged tree) is copied once and shared the same way.</summary>
    private static StringStoreNode Copy(StringStoreNode source)
    {
        var copies = new Dictionary<StringStoreNode, StringStoreNode>(ReferenceEqualityComparer.Instance);
        var top = Shallow(source);
        copies[source] = top;
        var work = new Stack<(StringStoreNode From, StringStoreNode To)>();
        work.Push((source, top));
        while (work.Count > 0)
        {
            var (from, to) = work.Pop();
            foreach (var child in from.Children)
            {
                if (!copies.TryGetValue(child, out var copy))
                {
                    copy = Shallow(child);
                    copies[child] = copy;
                    work.Push((child, copy));
                }
                to.Children.Add(copy);
            }
        }
        return top;
    }

    private static StringStoreNode Shallow(StringStoreNode node) =>
        new(node.Name, node.IsFolder) { Content = node.Content };
}
