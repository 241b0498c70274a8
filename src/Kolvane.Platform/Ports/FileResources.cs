
namespace Kolvane.Platform;

/// <summary>Text resources from the resources folder next to the binaries, addressed without extension.</summary>
public sealed class FileResources(string root) : IResources
{
    private static readonly string[] Extensions = ["", ".json", ".txt", ".md", ".html"];
    private readonly string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));

    public static FileResources NextToBinaries() => new(Path.Combine(AppContext.BaseDirectory, "resources"));

    public string? LoadText(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
        {
            return null;
        }

        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            // A resource path never leaves the resources folder.
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return null;
            }

            if (File.Exists(full))
            {
                return File.ReadAllText(full);
            }
        }

        return null;
    }
}
