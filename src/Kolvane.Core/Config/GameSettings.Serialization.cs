/*
 * Converts the choice fields and cell looks between the dictionaries used in play and the lists
 * used for storage. OnBeforeSerialize fills both lists from the maps, and OnAfterDeserialize
 * builds the maps again from the lists. The lists can lag behind the maps, so OnBeforeSerialize
 * has to run before they are read.
 */
namespace Kolvane.Core.Config;

/// <summary>The hooks around an object serialiser: maps become lists before writing and maps again after reading.</summary>
public sealed partial class GameSettings
{
    public void OnBeforeSerialize()
    {
        _choiceFieldEntries = new List<ChoiceFieldEntry>();
        // Loops over a ToList snapshot because the body assigns to ChoiceFields.
        foreach (var (name, field) in ChoiceFields.ToList())
        {
            var cf = field;
            cf._keyMappings = (cf.KeysAndTexts ?? new Dictionary<Platform.KeyCode, ChoiceKey>())
                .Select(k => new KeyMapping(k.Key, k.Value.Column, k.Value.Row, k.Value.Text))
                .ToList();
            ChoiceFields[name] = cf;
            _choiceFieldEntries.Add(new ChoiceFieldEntry { Name = name, Settings = cf });
        }

        _hexaColorEntries = HexaTypesColors
            .Select(e => new HexaColorEntry { State = e.Key, Attributes = e.Value })
            .ToList();
    }

    public void OnAfterDeserialize()
    {
        // An empty list leaves ChoiceFields as it is, so settings that never went through a
        // serialiser keep their fields.
        if (_choiceFieldEntries.Count > 0)
        {
            var fields = new Dictionary<string, ChoiceFieldStruct>(StringComparer.Ordinal);
            foreach (var entry in _choiceFieldEntries)
            {
                var cf = entry.Settings;
                var table = new Dictionary<Platform.KeyCode, ChoiceKey>();
                foreach (var m in cf._keyMappings ?? new List<KeyMapping>())
                {
                    table[m.Key] = new ChoiceKey(m.IdxX, m.IdxY, NormalizeChoiceFieldToken(m.Text) ?? "");
                }

                cf.KeysAndTexts = table;
                fields[entry.Name ?? ""] = cf;
            }

            ChoiceFields = fields;
        }

        MergeChoiceFieldTokensFromDefaults();
        // The table is rebuilt from defaults plus _hexaColorEntries, so a look held only in
        // HexaTypesColors does not survive this call.
        RebuildColorMap();
    }

    /// <summary>Same as <see cref="OnAfterDeserialize"/>.</summary>
    public void EnsureChoiceFieldsSynced() => OnAfterDeserialize();

    public List<HexaColorEntry> GetHexaColorEntriesForSerialization()
    {
        OnBeforeSerialize();
        // This is the live list, not a copy; the next OnBeforeSerialize replaces it with a new
        // one.
        return _hexaColorEntries;
    }

    public void ApplyHexaColorEntriesFromSerialization(List<HexaColorEntry>? entries)
    {
        _hexaColorEntries = entries ?? new List<HexaColorEntry>();
        RebuildColorMap();
    }

    // Defaults first, then every stored look over them: states the list lacks keep their default look.
    private void RebuildColorMap()
    {
        var map = CreateDefaultHexaTypesColors();
        foreach (var e in _hexaColorEntries)
        {
            map[e.State] = e.Attributes ?? new Puzzle.HexaTextAttr();
        }

        HexaTypesColors = map;
    }
}
