/*
 * Serves texts from a dictionary; paths are case-sensitive and unknown ones give null.
 */
namespace Kolvane.Platform.Testing;

public sealed class MemoryResources : IResources
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public string? LoadText(string path) => Texts.TryGetValue(path, out var t) ? t : null;
}
