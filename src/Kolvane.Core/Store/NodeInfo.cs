namespace Kolvane.Core.Store;

/// <summary>One entry of a folder listing.</summary>
public sealed record NodeInfo(string Name, bool IsFolder, string FullPath);
