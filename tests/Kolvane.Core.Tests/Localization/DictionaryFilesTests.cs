/*
 * Checks the dictionary files against the known key families, against each other and against the
 * placeholder names in boundNames. One test walks the raw JSON tokens, because ReadEntries, which
 * the other tests build on, would hide a repeated key. English is the reference: the other
 * languages must have its keys and placeholders, and English itself must match boundNames, so a
 * placeholder changed in one language shows up in one of the two tests. The last test loads the
 * same files through LocalizationCatalog and compares the result with ReadEntries.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kolvane.Core.Localization;

namespace Kolvane.Core.Tests.Localization;

/// <summary>The shipped dictionaries: well formed, complete in every language, placeholders kept.</summary>
public partial class DictionaryFilesTests
{
    /// <summary>
    /// The part of a key before its first dot must stand here. A key of a new family is reported as
    /// a problem until the family is added.
    /// </summary>
    private static readonly string[] families =
    [
        "auth", "settings", "menu", "overlay", "panel", "msg", "clipboard", "io", "dialog", "choice", "startup",
        "agreement", "user_agreement", "device_agreement", "language_select", "offline_sync", "tutorial", "about", "stats",
        "hint",
    ];

    public static TheoryData<string> Codes => new(LocalizationLanguages.SupportedCodes);

    /// <summary>
    /// English is left out because it is what the others are compared with.
    /// </summary>
    public static TheoryData<string> OtherCodes => new(LocalizationLanguages.SupportedCodes.Where(c => c != "en"));

    /// <summary>
    /// Group 1 is the name without its braces. A name starts with a letter or an underscore, so
    /// "{0}" and "{ level }" do not count as placeholders.
    /// </summary>
    [GeneratedRegex(@"\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Demands a lower-case family and at least one dot: "menu.level" matches, "menu" and
    /// "Menu.level" do not.
    /// </summary>
    [GeneratedRegex(@"^[a-z_]+(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex KeyPattern();

    internal static IReadOnlyDictionary<string, string> ReadEntries(string code)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        using var document = JsonDocument.Parse(File.ReadAllText(RepoFiles.DictionaryFile(code)));
        foreach (var member in document.RootElement.EnumerateObject())
        {
            // A repeated key overwrites the earlier text without an error, so duplicates have to
            // be looked for in the token test.
            entries[member.Name] = member.Value.GetString()!;
        }

        return entries;
    }

    /// <summary>
    /// Being a set, the result ignores order and repetition: a translation may move a placeholder
    /// or use it twice. The sorting keeps failure messages stable.
    /// </summary>
    private static SortedSet<string> Placeholders(string text) =>
        new(PlaceholderPattern().Matches(text).Select(m => m.Groups[1].Value), StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_dictionary_is_one_UTF8_JSON_object_of_unique_well_formed_keys_and_string_texts(string code)
    {
        var bytes = File.ReadAllBytes(RepoFiles.DictionaryFile(code));
        _ = new UTF8Encoding(false, true).GetString(bytes); // throws on invalid UTF-8

        // The reader hands out a repeated name each time it occurs, which a filled dictionary
        // could not show.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        Assert.True(reader.Read());
        Assert.Equal(JsonTokenType.StartObject, reader.TokenType);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var problems = new List<string>();
        // Each turn consumes a name and its whole value, so the next Read lands on another name or
        // on the end of the outer object.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            Assert.Equal(JsonTokenType.PropertyName, reader.TokenType);
            var key = reader.GetString()!;
            Assert.True(reader.Read());

            if (!seen.Add(key))
            {
                problems.Add(key + ": appears twice");
            }

            // The order of the two conditions matters. The slice up to the first dot is taken only
            // after the pattern has matched, which guarantees a dot; without one IndexOf gives -1
            // and the range would throw.
            if (!KeyPattern().IsMatch(key) || !families.Contains(key[..key.IndexOf('.')]))
            {
                problems.Add(key + ": not a key of a known family");
            }

            if (reader.TokenType != JsonTokenType.String)
            {
                problems.Add(key + ": value is " + reader.TokenType + ", not a string");
                // Moves to the end of a nested object or array. Without it the inner names would
                // be taken for keys, and an inner closing brace would end the loop too early.
                reader.Skip();
                continue;
            }

            var text = reader.GetString()!;
            if (text.Trim().Length == 0 || text != text.Trim())
            {
                problems.Add(key + ": empty text or blanks around it");
            }
        }

        Assert.Equal(JsonTokenType.EndObject, reader.TokenType);
        Assert.False(reader.Read(), "nothing may follow the object");
        // Problems are collected and reported together, so one run shows the bad keys of a file
        // instead of stopping at the first.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(OtherCodes))]
    public void Each_language_has_exactly_the_English_keys_with_the_same_placeholders(string code)
    {
        var english = ReadEntries("en");
        var other = ReadEntries(code);

        var lacking = english.Keys.Except(other.Keys).Order(StringComparer.Ordinal).ToList();
        var extra = other.Keys.Except(english.Keys).Order(StringComparer.Ordinal).ToList();
        Assert.True(lacking.Count == 0, code + " lacks: " + string.Join(", ", lacking));
        Assert.True(extra.Count == 0, code + " has keys that English lacks: " + string.Join(", ", extra));
        // Must come after the check for lacking keys, since other[key] throws for a key that the
        // language does not have.
        var changed = english.Keys
            .Where(key => !Placeholders(english[key]).SetEquals(Placeholders(other[key])))
            .Select(key => key + ": {" + string.Join("},{", Placeholders(other[key])) + "}")
            .ToList();
        Assert.True(changed.Count == 0, "Placeholders differ from English:\n" + string.Join("\n", changed));
    }

    [Fact]
    public void Every_supported_language_has_its_name_for_the_language_list()
    {
        var english = ReadEntries("en");

        // Looking in English is enough, because the other languages must have exactly the English
        // keys.
        Assert.All(LocalizationLanguages.SupportedCodes, code => Assert.Contains("settings.lang." + code, english.Keys));
    }

    /// <summary>The names that the callers of Format bind; every other key takes no placeholder.</summary>
    private static readonly Dictionary<string, string[]> boundNames = new(StringComparer.Ordinal)
    {
        ["menu.level"] = ["level"],
        ["about.version_line"] = ["version"],
        ["about.build_line"] = ["build"],
        ["panel.folder_prefix"] = ["path"],
        ["panel.selected_move_hint"] = ["path"],
        ["msg.folder_name_exists"] = ["name"],
        ["msg.confirm_overwrite"] = ["name", "path"],
        ["msg.cannot_parse_game"] = ["detail"],
        ["msg.node_exists"] = ["path"],
        ["msg.created_folder"] = ["path"],
        ["msg.protected_folder_no_delete"] = ["folder"],
        ["msg.deleted"] = ["path"],
        ["msg.could_not_delete"] = ["path"],
        ["msg.protected_folder_no_rename"] = ["folder"],
        ["msg.renamed_to"] = ["path"],
        ["msg.could_not_rename"] = ["oldPath", "newName"],
        ["msg.moved_to"] = ["path"],
        ["msg.could_not_move"] = ["source", "dest"],
        ["msg.choose_app_share"] = ["filename"],
        ["msg.link_copied"] = ["filename", "folder"],
        ["msg.text_copied"] = ["filename", "folder"],
        ["msg.share_not_copied"] = ["filename", "folder"],
        ["msg.show_file_failed"] = ["filename", "folder"],
        ["msg.share_failed_reason"] = ["reason"],
        ["msg.share_failed"] = ["detail"],
        ["msg.share_reason_read"] = ["detail"],
        ["msg.no_files_in"] = ["path"],
        ["msg.imported"] = ["path"],
        ["msg.imported_count"] = ["count", "path"],
        ["msg.import_failed"] = ["detail"],
        ["msg.confirm_delete_file"] = ["path"],
        ["msg.confirm_delete_folder"] = ["path"],
        ["msg.games_folder_blocked"] = ["folder"],
        ["msg.games_not_stored_too_deep"] = ["limit"],
        ["msg.games_not_stored_too_many"] = ["limit"],
        ["msg.name_too_long"] = ["max"],
        ["msg.path_too_deep"] = ["limit"],
        ["msg.save_failed"] = ["detail"],
        ["msg.game_file_missing"] = ["name"],
        ["msg.game_file_too_large"] = ["name"],
        ["msg.game_file_unreadable"] = ["name"],
        ["msg.refused_digits"] = ["count"],
        ["msg.saved_as"] = ["path"],
        ["msg.loaded_from"] = ["path"],
        ["auth.profile_username"] = ["username"],
        ["auth.profile_email"] = ["email"],
        ["auth.error_login_failed"] = ["detail"],
        ["auth.error_register_failed"] = ["detail"],
        ["auth.error_verify_failed"] = ["detail"],
        ["auth.error_import_failed"] = ["detail"],
        ["about.licenses_hint"] = ["libraries"],
        ["msg.daily_share"] = ["date", "time"],
        ["overlay.solve_time"] = ["time"],
        ["msg.daily_new_day"] = ["date"],
        ["hint.step"] = ["equation"],
        ["hint.wrong"] = ["value", "demanded", "equation"],
        ["hint.forbidden"] = ["value"],
    };

    [Fact]
    public void English_texts_hold_exactly_the_placeholders_their_callers_fill()
    {
        var english = ReadEntries("en");

        // Finds entries of the table whose key no longer exists in the dictionary; the comparison
        // below starts from the dictionary and would not notice them.
        Assert.All(boundNames.Keys, key => Assert.Contains(key, english.Keys));
        // A key without an entry in boundNames is compared with an empty list, so a placeholder in
        // such a text is reported. For "menu.level" the set must be exactly "level": a missing
        // name fails just as an extra one does.
        var wrong = english
            .Where(e => !Placeholders(e.Value).SetEquals(boundNames.GetValueOrDefault(e.Key, [])))
            .Select(e => e.Key + ": " + e.Value)
            .ToList();
        Assert.True(wrong.Count == 0, "Unexpected placeholders:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_real_dictionaries_load_through_the_localisation(string code)
    {
        var catalog = new LocalizationCatalog();
        catalog.Initialize(code, RepoFiles.RealDictionaries());

        Assert.Equal(code, catalog.CurrentLanguageCode);
        // Equal counts show that loading neither drops entries nor adds any.
        Assert.Equal(ReadEntries(code).Count, catalog.LoadedKeys.Count);
        // After filling in 3 no brace may be left, and the 3 must appear, so a translation that
        // lost its placeholder fails on the next line.
        Assert.DoesNotContain("{", PlaceholderText.Fill(catalog.Get("menu.level"), ["level", 3]));
        Assert.Contains("3", PlaceholderText.Fill(catalog.Get("menu.level"), ["level", 3]));
        // The two keys differ on purpose: a lookup of choice.seed must answer with the text stored
        // under choice.source.
        Assert.Equal(ReadEntries(code)["choice.source"], catalog.Get("choice.seed"));
    }
}
