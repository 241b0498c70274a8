/*
 * Holds a tree in memory and reaches its nodes by splitting a path into names and walking down
 * from Root, whose children are matched against the first name. Save adds the folders it lacks on
 * the way, while Load changes nothing and gives up at the first name it can't find. Root can be
 * replaced as a whole, which is how StringStoreJson puts a parsed tree in place.
 */
namespace Kolvane.Core.Store;

/// <summary>The saved-games tree: folders and text files addressed by slash paths.</summary>
public sealed class StringStore
{
    public const string RootName = "root";

    public StringStoreNode Root { get; set; } = new(RootName, isFolder: true);

    /// <summary>Stores a file, creating missing folders; an empty path does nothing.</summary>
    public void Save(string path, string content)
    {
        var names = StringStorePath.Split(path);
        if (names.Length == 0)
        {
            return;
        }
        // Checked before the walk, so a path refused here leaves no new folders behind.
        StringStoreValidator.EnsureWithinDepthLimit(path);

        var current = Root;
        for (var i = 0; i < names.Length - 1; i++)
        {
            var folder = current.FindChild(names[i], isFolder: true);
            if (folder is null)
            {
                folder = new StringStoreNode(names[i], isFolder: true);
                current.Children.Add(folder);
            }
            current = folder;
        }

        var last = names[^1];
        // A file already there is kept and only its Content is replaced.
        var file = current.FindChild(last, isFolder: false);
        if (file is null)
        {
            file = new StringStoreNode(last, isFolder: false);
            current.Children.Add(file);
        }
        file.Content = content;
    }

    /// <summary>The file's content, or null for a missing path or a folder.</summary>
    public string? Load(string path)
    {
        var names = StringStorePath.Split(path);
        if (names.Length == 0)
        {
            return null;
        }
        var node = Root;
        foreach (var name in names)
        {
            var next = node.FindChild(name);
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node.IsFolder ? null : node.Content;
    }

    /// <summary>
    /// Folders, and files whose Content is null, count as absent.
    /// </summary>
    public bool Exists(string path) => Load(path) is not null;
}
