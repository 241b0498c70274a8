namespace Kolvane.Platform.Scene;

public static class HierarchyUtil
{
    /// <summary>
    /// Depth first: each child is compared, then searched itself, before the next child; the parent itself is not
    /// compared. Null when nothing matches.
    /// </summary>
    public static SceneObject? FindByNameInHierarchy(SceneObject? parent, string name)
    {
        if (parent is null)
        {
            return null;
        }

        foreach (var child in parent.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            var found = FindByNameInHierarchy(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
