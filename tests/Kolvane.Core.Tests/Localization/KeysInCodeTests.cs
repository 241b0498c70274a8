/*
 * Checks the key scanner against fixed samples, then runs it over the repository's own C# sources.
 * The second test walks src, scans file by file and collects the keys that the English dictionary
 * lacks before it asserts once. It relies on the samples of the first: a pattern that stopped
 * matching would hide missing keys instead of reporting them.
 */
using Kolvane.Core.Localization;

namespace Kolvane.Core.Tests.Localization;

public class KeysInCodeTests
{
    public static TheoryData<string, string[]> ScannerCases => new()
    {
        { """var t = HexLocalization.Get("menu.title");""", ["menu.title"] },
        { """HexLocalization.Format( "msg.deleted", "path", p)""", ["msg.deleted"] },
        { """HexLocalization.Get("custom.key")""", ["custom.key"] },
        { """HexLocalization.ResolveDisplayText("@choice.up")""", ["choice.up"] },
        { """HexLocalization.ResolvePurpose("OK")""", [] },
        { """new("Left", "@choice.left")""", ["choice.left"] },
        { """Button("B_NewGame", "menu.new_game", NewGame);""", ["menu.new_game"] },
        { """var prefix = "settings.lang." + code;""", [] },
        { """File.ReadAllText("settings.json")""", [] },
        { """Log("UserGames: saved"); var x = "menu";""", [] },
        { """HexLocalization.Get(key)""", [] },
    };

    [Theory]
    [MemberData(nameof(ScannerCases))]
    public void The_scanner_finds_keys_in_lookups_tokens_and_key_shaped_literals(string source, string[] expected)
    {
        // A key such as menu.title inside a Get call matches the lookup pattern and the key-shape
        // pattern, so Scan yields it twice; Distinct folds the two.
        Assert.Equal(expected, KeyReferenceScanner.Scan(source).Distinct().ToArray());
    }

    [Fact]
    public void Every_key_named_in_the_source_code_has_an_English_text()
    {
        var english = DictionaryFilesTests.ReadEntries("en");
        var sourceFiles = Directory
            .EnumerateFiles(Path.Combine(RepoFiles.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            .ToList();
        // Without files the loop below would find nothing missing, and the test would pass without
        // having checked anything.
        Assert.NotEmpty(sourceFiles);

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in sourceFiles)
        {
            foreach (var key in KeyReferenceScanner.Scan(File.ReadAllText(file)))
            {
                // The normalised form is looked up, but the report keeps the spelling of the
                // source so that it can be searched for.
                if (!english.ContainsKey(LocalizationCatalog.NormalizeKey(key)))
                {
                    missing.Add(key + " (" + Path.GetRelativePath(RepoFiles.Root, file) + ")");
                }
            }
        }

        Assert.True(missing.Count == 0, "Keys without an English text:\n" + string.Join("\n", missing));
    }
}
