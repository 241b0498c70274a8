namespace Kolvane.Core.Store;

/// <summary>A folder or a file (a named text leaf) of the games tree.</summary>
public sealed class StringStoreNode
{
    private List<StringStoreNode> children = new();

    public StringStoreNode()
    {
    }

    public StringStoreNode(string? name, bool isFolder)
    {
        Name = name;
        IsFolder = isFolder;
    }

    public string? Name { get; set; }

    public bool IsFolder { get; set; }

    /// <summary>A file's text; null for folders.</summary>
    public string? Content { get; set; }

    /// <summary>Children in insertion order; a file has an empty list.</summary>
    public List<StringStoreNode> Children
    {
        get => children;
        set => children = value ?? new List<StringStoreNode>();
    }

    internal StringStoreNode? FindChild(string name)
    {
        foreach (var child in Children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }
        return null;
    }

    internal StringStoreNode? FindChild(string name, bool isFolder)
    {
        foreach (var child in Children)
        {
            if (child.IsFolder == isFolder && string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }
        return null;
    }
}
