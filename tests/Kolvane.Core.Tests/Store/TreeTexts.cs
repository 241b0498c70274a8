using System.Text;
using Kolvane.Core.Store;

namespace Kolvane.Core.Tests.Store;

/// <summary>Builds games-tree texts and trees of chosen shapes for the guard tests.</summary>
internal static class TreeTexts
{
    /// <summary>A root folder holding <paramref name="nodeCount"/> - 1 files: nodeCount nodes in all.</summary>
    public static string FlatTree(int nodeCount)
    {
        var sb = new StringBuilder("{\"Root\":{\"Name\":\"root\",\"IsFolder\":true,\"Children\":[");
        for (var i = 1; i < nodeCount; i++)
        {
            if (i > 1)
            {
                sb.Append(',');
            }
            sb.Append("{\"Name\":\"f").Append(i).Append("\",\"IsFolder\":false,\"Content\":\"x\",\"Children\":[]}");
        }
        return sb.Append("]}}").ToString();
    }

    /// <summary>A chain of folders d1/d2/... ending in a file, so the file sits <paramref name="names"/> names deep.</summary>
    public static StringStore Chain(int names)
    {
        var store = new StringStore();
        var path = string.Join("/", Enumerable.Range(1, names).Select(i => "d" + i));
        var node = store.Root;
        foreach (var name in path.Split('/').SkipLast(1))
        {
            var folder = new StringStoreNode(name, isFolder: true);
            node.Children.Add(folder);
            node = folder;
        }
        node.Children.Add(new StringStoreNode("d" + names, isFolder: false) { Content = "c" });
        return store;
    }

    public static string ChainPath(int names) => string.Join("/", Enumerable.Range(1, names).Select(i => "d" + i));

    /// <summary>An object holding <paramref name="arrays"/> nested arrays: bracket depth arrays + 1.</summary>
    public static string NestedArrays(int arrays) =>
        "{\"X\":" + new string('[', arrays) + new string(']', arrays) + "}";
}
