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
        set => Set(ref text, value ?? "");
    }

    public Rgba Color
    {
        get => color;
        set => Set(ref color, value);
    }

    /// <summary>Height of a line in world units, before the object's scale.</summary>
    public float FontSize
    {
        get => fontSize;
        set => Set(ref fontSize, value);
    }

    public TextStyle Style
    {
        get => style;
        set => Set(ref style, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set => Set(ref sortingOrder, value);
    }

    public bool Enabled
    {
        get => enabled;
        set => Set(ref enabled, value);
    }

    public bool IsVisible => enabled && text.Length > 0 && IsAttached && GameObject.ActiveInHierarchy;

    private static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SceneChanges.Touch();
        }
    }
}
