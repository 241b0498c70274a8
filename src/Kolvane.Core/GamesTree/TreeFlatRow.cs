using Kolvane.Core.Store;

namespace Kolvane.Core.GamesTree;

/// <summary>One drawn row of the games tree: its node, its indent depth, and whether it can and does show children.</summary>
public sealed record TreeFlatRow(NodeInfo Node, int Depth, bool CanExpand, bool IsExpanded);
