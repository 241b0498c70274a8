namespace Kolvane.Tests.Shared;

/// <summary>
/// Where tests write the pictures of what they drew, for a person to look at: only when KOLVANE_TEST_PICTURES names
/// a folder. The tests check what they need without them, so a normal run draws and writes none.
/// </summary>
public static class TestPictures
{
    public const string Variable = "KOLVANE_TEST_PICTURES";

    /// <summary>The folder for pictures under <paramref name="part"/>, made when needed; null when none are wanted.</summary>
    public static string? Folder(string part)
    {
        var root = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(root))
        {
            return null;
        }

        var dir = Path.Combine(Path.GetFullPath(root), part);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
