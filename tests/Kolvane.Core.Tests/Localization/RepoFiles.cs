/*
 * Locates the repository from the running test binaries and gives the tests its dictionaries,
 * either as paths or loaded into in-memory resources. All paths hang on Root, which is searched
 * for once, on first use.
 */
using Kolvane.Core.Localization;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Localization;

/// <summary>The checked-in files of the repository, found by walking up to the solution file.</summary>
internal static class RepoFiles
{
    /// <summary>
    /// Lazy keeps the outcome of the first search, and a failed search is rethrown on later reads
    /// without another walk.
    /// </summary>
    private static readonly Lazy<string> root = new(FindRoot);

    public static string Root => root.Value;

    public static string DictionaryDirectory => Path.Combine(Root, "resources", "Localization", "Vant");

    public static string DictionaryFile(string code) => Path.Combine(DictionaryDirectory, code + ".json");

    /// <summary>In-memory resources holding the real dictionaries under their resource paths.</summary>
    public static MemoryResources RealDictionaries()
    {
        var resources = new MemoryResources();
        foreach (var code in LocalizationLanguages.SupportedCodes)
        {
            // The resource key has no extension, while the file on disk ends in ".json".
            resources.Texts[LocalizationDictionaryLoader.ResourcePathPrefix + code] = File.ReadAllText(DictionaryFile(code));
        }

        return resources;
    }

    private static string FindRoot()
    {
        // Climbs from the output folder of the tests; Parent is null at the drive root, which ends
        // the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kolvane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Kolvane.slnx not found above " + AppContext.BaseDirectory);
    }
}
