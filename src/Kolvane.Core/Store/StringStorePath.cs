/*
 * Turns path text into names, so that stray slashes do not matter: "/a//b/" reads as "a" and "b".
 */
namespace Kolvane.Core.Store;

/// <summary>Slash-separated paths; empty pieces do not count as names.</summary>
internal static class StringStorePath
{
    public static string[] Split(string? path) =>
        string.IsNullOrEmpty(path)
            ? Array.Empty<string>()
            : path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Counts each step from a slash or the start into a name, without building the array; the
    /// result must agree with Split.
    /// </summary>
    public static int CountNames(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return 0;
        }
        var count = 0;
        var inName = false;
        foreach (var c in path)
        {
            if (c == '/')
            {
                inName = false;
            }
            else if (!inName)
            {
                inName = true;
                count++;
            }
        }
        return count;
    }
}
