namespace Kolvane.Core.Store;

/// <summary>
/// A node's path during a walk, kept as a link to its parent's path: the depth is counted once per name and
/// the text is built only when a message needs it, so long names are not copied for every node below them.
/// Null stands for the root's empty path.
/// </summary>
internal sealed class TreePathLink
{
    private readonly TreePathLink? parent;
    private readonly string? name;

    private TreePathLink(TreePathLink? parent, string? name)
    {
        this.parent = parent;
        this.name = name;
        Depth = (parent?.Depth ?? 0) + StringStorePath.CountNames(name);
    }

    /// <summary>Number of names in the path, as <see cref="StringStorePath.CountNames"/> counts the text.</summary>
    public int Depth { get; }

    public static TreePathLink Child(TreePathLink? parent, string? name) => new(parent, name);

    public static int DepthOf(TreePathLink? path) => path?.Depth ?? 0;

    /// <summary>The names from the root joined by "/"; a null name counts as empty text.</summary>
    public static string TextOf(TreePathLink? path)
    {
        var names = new List<string?>();
        for (var link = path; link is not null; link = link.parent)
        {
            names.Add(link.name);
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
