namespace Kolvane.Platform.Scene;

[Flags]
public enum TextStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
    Strikethrough = 8,
}

/// <summary>A one-line label drawn by the host, centred on its object, with a height in world units.</summary>
public sealed class WorldText : Component
{
    private string text = "";
    private Rgba color = Rgba.Black;
    private float fontSize = 0.5f;
    private TextStyle style;
    private int sortingOrder;
    private bool enabled = true;

    public string Text
    {
        get => text;
        set => SceneChanges.Set(ref text, value ?? "");
    }

    public Rgba Color
    {
        get => color;
        set => SceneChanges.Set(ref color, value);
    }

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SceneChanges.Set(ref fontSize, value);
    }

    public TextStyle Style
    {
        get => style;
        set => SceneChanges.Set(ref style, value);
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

    public bool IsVisible => enabled && text.Length > 0 && IsAttached && GameObject.ActiveInHierarchy;
}
