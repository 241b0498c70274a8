namespace Kolvane.Platform.Scene;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public bool IsAttached => owner is not null;

    public string Name => GameObject.Name;

    internal void Attach(SceneObject obj)
    {
        owner = obj;
        Awake();
    }

    public T? GetComponent<T>()
        where T : class => owner?.GetComponent<T>();

    internal virtual void HandleEnable() => OnEnable();

    internal virtual void HandleDisable() => OnDisable();

    internal virtual void HandleDestroy() => OnDestroy();

    /// <summary>Called once when the component is added to its object.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called once when the object is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called when the object becomes active in the hierarchy.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called when the object stops being active in the hierarchy.</summary>
    protected virtual void OnDisable()
    {
    }
}
