using System.Numerics;

namespace Kolvane.Platform.Scene;

/// <summary>
/// A picture drawn by the host at its object's world position. <see cref="Size"/> is in world units before the
/// object's scale; the picture id names one of the host's generated pictures (e.g. "hex", "rect").
/// </summary>
public sealed class SpriteRenderer : Component
{
    private string pictureId = "rect";
    private Rgba color = Rgba.White;
    private int sortingOrder;
    private bool enabled = true;
    private Vector2 size = Vector2.One;

    public string PictureId
    {
        get => pictureId;
        set => SceneChanges.Set(ref pictureId, value ?? "");
    }

    public Rgba Color
    {
        get => color;
        set => SceneChanges.Set(ref color, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => SceneChanges.Set(ref sortingOrder, value);
    }

    public bool Enabled
    {
        get => enabled;
        set => SceneChanges.Set(ref enabled, value);
    }

    public Vector2 Size
    {
        get => size;
        set => SceneChanges.Set(ref size, value);
    }

    /// <summary>True when the host should draw it now.</summary>
    public bool IsVisible => enabled && IsAttached && GameObject.ActiveInHierarchy;
}
