using System.Text.Json;
using Kolvane.Core.Config;
using Kolvane.Core.Store;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// Merges a games tree entry by entry when another writer changed it since this session last wrote it: what this
/// session added, changed or removed since then goes onto the other writer's tree; everything else of theirs
/// stays. A game the other side changed and this session removed is kept (nothing is lost by a merge); a game both
/// changed takes this session's text.
/// </summary>
public static class GamesTreeMerge
{
    /// <summary>The merge for the preference keys that hold a games tree (the tree and its offline copies), else null.</summary>
    public static Func<string?, string, string, string?>? For(string key) =>
        key == UserConf.UserGamesKey || key.StartsWith(UserOfflinePrefsCache.UserGamesKeyPrefix, StringComparison.Ordinal) ? Merge : null;

    /// <summary>
    /// The merged tree's JSON, or null when one of the three does not read as a tree or the merged tree would not
    /// load (too many entries): the caller then keeps this session's tree as it is.
    /// </summary>
    public static string? Merge(string? baseJson, string mine, string theirs)
    {
        List<KeyValuePair<Entry, string?>> baseEntries, mineEntries, theirEntries;
        try
        {
            baseEntries = Flatten(StringStoreJson.FromJson(baseJson));
            mineEntries = Flatten(StringStoreJson.FromJson(mine));
            theirEntries = Flatten(StringStoreJson.FromJson(theirs));
        }
        catch (Exception ex) when (ex is StringStoreLoadException or JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }

        var before = ToMap(baseEntries);
        var now = ToMap(mineEntries);
        var merged = new OrderedDictionary<Entry, string?>(theirEntries);
        foreach (var (entry, content) in mineEntries)
        {
            if (!before.TryGetValue(entry, out var was) || was != content)
            {
                merged[entry] = content;
            }
        }

        // Removed here: files the other side left as they were go; folders go once nothing is left in them.
        foreach (var (entry, was) in baseEntries.Where(e => !e.Key.IsFolder))
        {
            if (!now.ContainsKey(entry) && merged.TryGetValue(entry, out var theirsNow) && theirsNow == was)
            {
                merged.Remove(entry);
            }
        }

        foreach (var (entry, _) in baseEntries.Where(e => e.Key.IsFolder).OrderByDescending(e => e.Key.Names.Length))
        {
            if (!now.ContainsKey(entry) && !merged.Keys.Any(e => e.IsInside(entry)))
            {
                merged.Remove(entry);
            }
        }

        var json = StringStoreJson.ToJson(Build(merged));
        try
        {
            StringStoreJson.FromJson(json);
        }
        catch (StringStoreLoadException)
        {
            return null;
        }

        return json;
    }

    private static Dictionary<Entry, string?> ToMap(List<KeyValuePair<Entry, string?>> entries)
    {
        var map = new Dictionary<Entry, string?>();
        foreach (var (entry, content) in entries)
        {
            map.TryAdd(entry, content);
        }

        return map;
    }

    // Every folder and file with its path of names, folders before what they hold, in the tree's order.
    private static List<KeyValuePair<Entry, string?>> Flatten(StringStore store)
    {
        var list = new List<KeyValuePair<Entry, string?>>();
        var seen = new HashSet<Entry>();
        void Walk(StringStoreNode folder, string[] at)
        {
            foreach (var child in folder.Children)
            {
                var entry = new Entry([.. at, child.Name ?? ""], child.IsFolder);
                if (!seen.Add(entry))
                {
                    continue;
                }

                list.Add(new(entry, child.IsFolder ? null : child.Content));
                if (child.IsFolder)
                {
                    Walk(child, entry.Names);
                }
            }
        }

        Walk(store.Root, []);
        return list;
    }

    private static StringStore Build(OrderedDictionary<Entry, string?> entries)
    {
        var store = new StringStore();
        var folders = new Dictionary<Entry, StringStoreNode>();
        StringStoreNode FolderAt(string[] names)
        {
            if (names.Length == 0)
            {
                return store.Root;
            }

            var key = new Entry(names, true);
            if (!folders.TryGetValue(key, out var folder))
            {
                folder = new StringStoreNode(names[^1], isFolder: true);
                FolderAt(names[..^1]).Children.Add(folder);
                folders[key] = folder;
            }

            return folder;
        }

        foreach (var (entry, content) in entries)
        {
            if (entry.IsFolder)
            {
                FolderAt(entry.Names);
            }
            else
            {
                FolderAt(entry.Names[..^1]).Children.Add(new StringStoreNode(entry.Names[^1], isFolder: false) { Content = content });
            }
        }

        return store;
    }

    private readonly record struct Entry(string[] Names, bool IsFolder)
    {
        public bool Equals(Entry other) => IsFolder == other.IsFolder && Names.AsSpan().SequenceEqual(other.Names);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(IsFolder);
            foreach (var name in Names)
            {
                hash.Add(name, StringComparer.Ordinal);
            }

            return hash.ToHashCode();
        }

        public bool IsInside(Entry folder) => Names.Length > folder.Names.Length && Names.AsSpan(0, folder.Names.Length).SequenceEqual(folder.Names);
    }
}
