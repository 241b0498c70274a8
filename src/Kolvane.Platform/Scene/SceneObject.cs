using System.Numerics;

namespace Kolvane.Platform.Scene;

/// <summary>
/// A named node of the scene: shown or hidden, placed relative to its parent, holding ordered children and
/// components. Destroying an object destroys its subtree at once.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private bool activeSelf = true;
    private Vector2 localPosition;
    private Vector2 localScale = Vector2.One;
    private int drawOrder;
    private string name;

    public SceneObject(string name, SceneObject? parent = null)
    {
        this.name = name ?? "";
        if (parent is not null)
        {
            SetParent(parent);
        }
    }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public SceneObject? Parent => parent;

    /// <summary>The scene this object's root belongs to; none for objects outside a scene.</summary>
    public SceneGraph? Scene
    {
        get
        {
            var o = this;
            while (o.parent is not null)
            {
                o = o.parent;
            }

            return o.graph;
        }
    }

    internal SceneGraph? graph;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && activeSelf && (parent?.ActiveInHierarchy ?? true);

    public Vector2 LocalPosition
    {
        get => localPosition;
        set => SceneChanges.Set(ref localPosition, value);
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set => SceneChanges.Set(ref localScale, value);
    }

    /// <summary>Added to the drawing order of everything drawn by this object and its subtree.</summary>
    public int DrawOrder
    {
        get => drawOrder;
        set => SceneChanges.Set(ref drawOrder, value);
    }

    public Vector2 WorldScale => parent is null ? localScale : parent.WorldScale * localScale;

    public Vector2 WorldPosition
    {
        get => parent is null ? localPosition : parent.WorldPosition + parent.WorldScale * localPosition;
        set => LocalPosition = parent is null ? value : (value - parent.WorldPosition) / parent.WorldScale;
    }

    /// <summary>The drawing order of this object: its own offset plus those of all its ancestors.</summary>
    public int EffectiveDrawOrder => drawOrder + (parent?.EffectiveDrawOrder ?? 0);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            NotifyActivation(isActive);
        }

        SceneChanges.Touch();
    }

    public void SetParent(SceneObject? newParent)
    {
        // A destroyed object stays out of the scene, whoever still holds it.
        if (newParent == parent || IsDestroyed)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot be moved below itself.");
            }
        }

        var wasActive = ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            NotifyActivation(isActive);
        }

        SceneChanges.Touch();
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.IsAttached)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }

        components.Add(component);
        component.Attach(this);
        SceneChanges.Touch();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.OfType<T>();

    /// <summary>The first component of the kind on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first direct child with the exact name, or null.</summary>
    public SceneObject? FindChild(string childName) => children.FirstOrDefault(c => c.name == childName);

    /// <summary>The first descendant with the exact name (see <see cref="HierarchyUtil.FindByNameInHierarchy"/>).</summary>
    public SceneObject? Find(string descendantName) => HierarchyUtil.FindByNameInHierarchy(this, descendantName);

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var child in children.ToArray())
        {
            child.Destroy();
        }

        if (ActiveInHierarchy)
        {
            foreach (var c in components.ToArray())
            {
                c.HandleDisable();
            }
        }

        IsDestroyed = true;
        foreach (var c in components.ToArray())
        {
            c.HandleDestroy();
        }

        parent?.children.Remove(this);
        parent = null;
        SceneChanges.Touch();
    }

    public override string ToString() => $"SceneObject({name})";

    // Only the part of the subtree whose own flags are on changes its state with this object.
    private void NotifyActivation(bool nowActive)
    {
        foreach (var c in components.ToArray())
        {
            if (nowActive)
            {
                c.HandleEnable();
            }
            else
            {
                c.HandleDisable();
            }
        }

        foreach (var child in children.ToArray())
        {
            if (child.activeSelf)
            {
                child.NotifyActivation(nowActive);
            }
        }
    }
}
