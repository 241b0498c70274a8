using System.Globalization;
using Kolvane.Core.Config;
using Kolvane.Platform.Scene;

namespace Kolvane.Core.Puzzle;

/// <summary>
/// One cell of a field: a component on the cell object, whose children "Background1", "Background2" (sprites)
/// and "Text" (a label) show its state and value. Cells order by column, then row.
/// </summary>
public sealed partial class HexaScript : Component, Destroyable, IComparable<HexaScript>, IComparable
{
    private HexaState state;
    private string text = "";
    private int? value;
    private bool valueParsed = true;

    /// <summary>The field that owns the cell; null for a cell outside any field.</summary>
    public FieldScript? MyFieldScript { get; set; }

    public WorldText? MyTextObj { get; private set; }

    public SpriteRenderer? RendererBg1 { get; private set; }

    public SpriteRenderer? RendererBg2 { get; private set; }

    /// <summary>The ring a target carries besides its colour, so it is found without telling colours apart.</summary>
    public SpriteRenderer? TargetMark { get; private set; }

    /// <summary>The target ring's size, as a share of the cell.</summary>
    public const float TargetMarkSize = 0.74f;

    public HexaPoint MyPoint { get; set; } = new(0, 0, 0, 0);

    public int X => MyPoint.IdxX;

    public int Y => MyPoint.IdxY;

    /// <summary>Derivation level, set by the path computation.</summary>
    public int Lev { get; set; }

    /// <summary>Set and cleared by the grounding pass.</summary>
    public bool IsGrounded { get; set; }

    private readonly CellPath path = new();

    /// <summary>The cells of this cell's derivation path; ordered by position until sorted by level.</summary>
    public SortedSet<HexaScript> Path
    {
        get => path.Set;
        set => path.Set = value;
    }

    /// <summary>Position in the field's cell order; set by the field.</summary>
    internal int Index { get; set; }

    /// <summary>The state under which the field's index holds this cell; null while it holds it nowhere.</summary>
    internal HexaState? IndexedState { get; set; }

    /// <summary>What a keypad key does; free for the keypad's owner.</summary>
    public string Purpose { get; set; } = "";

    public GameSettings? Settings { get; private set; }

    /// <summary>False once the cell object has been destroyed.</summary>
    public bool Exists => IsAttached && !GameObject.IsDestroyed;

    public HexaState MyState
    {
        get => state;
        set
        {
            if (!Exists)
            {
                return;
            }

            state = value;
            RefreshLook();
            MyFieldScript?.MoveInStateIndex(this, value);
        }
    }

    /// <summary>The label's text; writing does not change the state.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            valueParsed = false;
            if (MyTextObj is not null)
            {
                MyTextObj.Text = text;
            }
        }
    }

    public bool IsVisible
    {
        get => RendererBg2 is not null && RendererBg2.Enabled;
        set
        {
            if (RendererBg2 is not null)
            {
                RendererBg2.Enabled = value;
            }
        }
    }

    /// <summary>Builds a cell object with its two background sprites and its label below a parent.</summary>
    public static HexaScript CreateCellObject(SceneObject parent, string name = "Hexa")
    {
        var obj = new SceneObject(name, parent);
        new SceneObject("Background1", obj).AddComponent<SpriteRenderer>().PictureId = "hex";
        var bg2 = new SceneObject("Background2", obj).AddComponent<SpriteRenderer>();
        bg2.PictureId = "hex";
        bg2.SortingOrder = 1;
        bg2.Size = new System.Numerics.Vector2(0.9f, 0.9f);
        var mark = new SceneObject("Mark", obj).AddComponent<SpriteRenderer>();
        mark.PictureId = "hexring";
        mark.SortingOrder = 1;
        mark.Size = new System.Numerics.Vector2(TargetMarkSize, TargetMarkSize);
        mark.Enabled = false;
        var label = new SceneObject("Text", obj).AddComponent<WorldText>();
        label.SortingOrder = 2;
        return obj.AddComponent<HexaScript>();
    }

    /// <summary>Takes the settings, finds the layers and the label, empties the cell and puts it into None.</summary>
    public void Init(GameSettings? gs)
    {
        Settings = gs;
        if (Exists)
        {
            RendererBg1 = Alive(RendererBg1) ?? GameObject.FindChild("Background1")?.GetComponent<SpriteRenderer>();
            RendererBg2 = Alive(RendererBg2) ?? GameObject.FindChild("Background2")?.GetComponent<SpriteRenderer>();
            MyTextObj = Alive(MyTextObj) ?? GameObject.FindChild("Text")?.GetComponent<WorldText>();
            TargetMark = Alive(TargetMark) ?? GameObject.FindChild("Mark")?.GetComponent<SpriteRenderer>();
        }

        Text = "";
        IsGrounded = false;
        MyState = HexaState.None;
    }

    /// <summary>
    /// The value, none for an empty text and for a lone "-" (the editor commits a sign typed without digits as it
    /// stands). Any other text that is not an integer is a writer's fault.
    /// </summary>
    public int? GetValue()
    {
        if (!valueParsed)
        {
            value = text.Length == 0 || text == "-"
                ? null
                : int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            valueParsed = true;
        }

        return value;
    }

    public HexaState GetDefaultState() => HexaState.None;

    public bool IsEditable() => state is not (HexaState.Source or HexaState.Target);

    public bool IsReadOnly() => state is HexaState.Conflict or HexaState.Source or HexaState.Target or HexaState.Disabled;

    public bool IsSet() => state is not (HexaState.Source or HexaState.Target) && text.Length > 0;

    /// <summary>Counts as valued for the pairs: has a value and is neither in error nor a target.</summary>
    public bool IsPairMember() => state is not (HexaState.Error or HexaState.Target) && GetValue() is not null && Exists;

    public void SetTemporaryColor(Rgba color)
    {
        if (RendererBg2 is not null)
        {
            RendererBg2.Color = color;
        }
    }

    public void ResetColor()
    {
        if (RendererBg2 is not null)
        {
            RendererBg2.Color = (Settings?.GetLook(state) ?? HexaTextAttr.Default).Bg2Color;
        }
    }

    public int CompareTo(HexaScript? other)
    {
        if (other is null)
        {
            return 1;
        }

        var c = X.CompareTo(other.X);
        return c != 0 ? c : Y.CompareTo(other.Y);
    }

    public int CompareTo(object? obj) => obj is HexaScript h ? CompareTo(h) : 0;

    public void Destroy()
    {
        if (Exists)
        {
            GameObject.Destroy();
        }
    }

    public override string ToString() => "HexaScript(" + X + "," + Y + ", " + text + ")";

    /// <summary>The path as a bit set over the field's cells; the set is built when someone reads it.</summary>
    internal void SetPathBits(ReadOnlySpan<ulong> bits, HexaScript[] universe) => path.SetBits(bits, universe);

    protected override void OnDestroy() => MyFieldScript?.RemoveFromStateIndex(this);

    // A part found before is kept while it still hangs below this cell.
    private T? Alive<T>(T? part)
        where T : Component =>
        part is { IsAttached: true } && !part.GameObject.IsDestroyed && part.GameObject.Parent == GameObject ? part : null;

    /// <summary>The same cells as <see cref="Path"/>, in a new set ordered by level (targets last).</summary>
    internal SortedSet<HexaScript> PathSortedByLevel() => path.SortedByLevel();

    private void RefreshLook()
    {
        if (!Exists)
        {
            return;
        }

        if (!IsVisible)
        {
            GameObject.SetActive(false);
            return;
        }

        if (Settings is null || MyTextObj is null || RendererBg1 is null || RendererBg2 is null)
        {
            return;
        }

        GameObject.SetActive(true);
        Paint();
    }

    /// <summary>The colours of the state's look again (the settings' looks changed); shown and hidden stay as they are.</summary>
    public void RepaintLook()
    {
        if (Exists && Settings is not null && MyTextObj is not null && RendererBg1 is not null && RendererBg2 is not null)
        {
            Paint();
        }
    }

    private void Paint()
    {
        var look = Settings!.GetLook(state);
        RendererBg1!.Color = look.Bg1Color;
        RendererBg2!.Color = look.Bg2Color;
        MyTextObj!.Color = look.TextColor;
        MyTextObj.Style = look.Style;
        if (TargetMark is not null)
        {
            TargetMark.Enabled = state == HexaState.Target;
            TargetMark.Color = look.TextColor.WithAlpha(0.8f);
        }
    }
}
