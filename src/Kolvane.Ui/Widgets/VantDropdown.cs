/*
 * Builds a drop-down from Myra widgets and keeps it in step with a DropdownModel, which holds the
 * options, the selection and the open state. Clicks on the box and the items go to the model; its
 * OpenChanged event then shows or hides the list, watches for outside presses and handles the key
 * capture, while Changed updates the label. SetOptions rebuilds the item buttons and styles them
 * from the palette and font size kept in fields. The keyboard highlight is painted while
 * rendering, when it differs from the one painted last.
 */
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// A drop-down: a box with the chosen option ("Label") and an "Arrow", and below it, while open, the "Template"
/// list ("Viewport", "Content", one "Item" with "Item Background" and "Item Label" per option). The list opens in
/// place, so it pushes what follows down instead of floating over it.
/// </summary>
public sealed class VantDropdown : VerticalStackPanel
{
    private readonly Label label;
    private readonly Label arrow;
    private readonly VerticalStackPanel content;
    private VantUiPalette palette = VantUiStyleProvider.Current;
    private float fontSize = 22f;
    /// <summary>
    /// The highlight painted last: an item index, or -1 while closed. The value -2 differs from
    /// both and so forces a repaint at the next render.
    /// </summary>
    private int paintedHighlight = -2;
    /// <summary>
    /// The desktop whose TouchDown is hooked, kept so that the handler is removed from that same
    /// one even if this widget has since left it.
    /// </summary>
    private Desktop? watchedDesktop;

    public VantDropdown(string name)
    {
        Id = name;
        Box = new Button { Id = "Box", HorizontalAlignment = HorizontalAlignment.Stretch };
        var row = new Grid { ColumnSpacing = 8 };
        // The label's column takes the spare width, which keeps the arrow at the right edge.
        row.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        row.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        label = new Label { Id = "Label", VerticalAlignment = VerticalAlignment.Center };
        arrow = new Label { Id = "Arrow", Text = "▼", VerticalAlignment = VerticalAlignment.Center };
        Grid.SetColumn(arrow, 1);
        row.Widgets.Add(label);
        row.Widgets.Add(arrow);
        Box.Content = row;
        Box.Click += (_, _) => Toggle();
        content = new VerticalStackPanel { Id = "Content" };
        Viewport = new ScrollViewer { Id = "Viewport", Content = content, ShowHorizontalScrollBar = false };
        Template = new VerticalStackPanel { Id = "Template", Visible = false };
        Template.Widgets.Add(Viewport);
        Widgets.Add(Box);
        Widgets.Add(Template);
        Model.OpenChanged += open =>
        {
            Template.Visible = open;
            WatchOutsideTouches(open);
            if (VantUiRuntime.Current is { } ui)
            {
                // Opening takes the key capture. Closing gives it up only if this model still
                // holds it, so a capture taken over by something else meanwhile is left alone.
                ui.KeyCapture = open ? Model : ReferenceEquals(ui.KeyCapture, Model) ? null : ui.KeyCapture;
            }
        };
        Model.Changed += _ => RefreshLabel();
    }

    public DropdownModel Model { get; } = new();

    public Button Box { get; }

    public VerticalStackPanel Template { get; }

    public ScrollViewer Viewport { get; }

    public float ItemHeight { get; set; } = 40f;

    public void SetOptions(IEnumerable<string> options, int selected = 0)
    {
        Model.SetOptions(options, selected);
        content.Widgets.Clear();
        // Loops over the model's options, so each button's position matches the index that Choose
        // receives.
        for (var i = 0; i < Model.Options.Count; i++)
        {
            // A for variable is shared by all the click handlers; without this copy each click
            // would pass its final value, the option count.
            var index = i;
            var itemLabel = new Label { Id = "Item Label", Text = Model.Options[i], VerticalAlignment = VerticalAlignment.Center };
            var background = new Panel { Id = "Item Background", Padding = new Myra.Graphics2D.Thickness(12, 0) };
            background.Widgets.Add(itemLabel);
            var item = new Button { Id = "Item", HorizontalAlignment = HorizontalAlignment.Stretch, Content = background };
            item.Click += (_, _) => Model.Choose(index);
            content.Widgets.Add(item);
        }

        paintedHighlight = -2;
        // The new buttons have neither colours nor a font yet, so the remembered ones are applied
        // again.
        ApplyPalette(palette);
        SetFontSize(fontSize);
        RefreshLabel();
    }

    /// <summary>Chooses an option from code (no change is reported) and shows it in the box.</summary>
    public void SelectWithoutNotify(int index)
    {
        Model.SetSelectedWithoutNotify(index);
        // Needed here because no Changed event arrives to update the label.
        RefreshLabel();
    }

    /// <summary>What the box shows.</summary>
    public string ShownText => label.Text ?? "";

    public void Toggle()
    {
        if (Model.IsOpen)
        {
            Model.Close();
        }
        else
        {
            Model.Open();
        }
    }

    public void SetFontSize(float size)
    {
        // Remembered for items that a later SetOptions creates.
        fontSize = size;
        var font = UiFonts.Get(size);
        label.Font = font;
        // The arrow is drawn smaller than the text: size 22 gives 15.4.
        arrow.Font = UiFonts.Get(size * 0.7f);
        foreach (var l in content.Widgets.Select(VantUgUiStyles.FirstLabel))
        {
            if (l is not null)
            {
                l.Font = font;
            }
        }
    }

    public void ApplyPalette(VantUiPalette p)
    {
        palette = p;
        // The loop below gives every item the normal background, which wipes the highlight, so the
        // next render must paint it again.
        paintedHighlight = -2;
        Box.Background = VantUgUiStyles.Brush(p.FieldBackground);
        // The same brush in all three states keeps the box from changing colour on hover or press.
        Box.OverBackground = VantUgUiStyles.Brush(p.FieldBackground);
        Box.PressedBackground = VantUgUiStyles.Brush(p.FieldBackground);
        Box.Border = VantUgUiStyles.Brush(p.FieldBorder);
        Box.BorderThickness = new Myra.Graphics2D.Thickness(2);
        Box.Padding = new Myra.Graphics2D.Thickness(12, 0);
        VantUgUiStyles.SuppressKeyboardSelectionTint(Box);
        label.TextColor = VantUgUiStyles.ToColor(p.FieldText);
        arrow.TextColor = VantUgUiStyles.ToColor(p.FieldText);
        Viewport.Background = VantUgUiStyles.Brush(p.FieldBackground);
        Viewport.Border = VantUgUiStyles.Brush(p.FieldBorder);
        // No top edge, since the box's bottom border already draws the line between them.
        Viewport.BorderThickness = new Myra.Graphics2D.Thickness(2, 0, 2, 2);
        foreach (var item in content.Widgets.OfType<Button>())
        {
            item.Background = VantUgUiStyles.Brush(p.FieldBackground);
            item.OverBackground = VantUgUiStyles.Brush(p.FieldBorder);
            item.PressedBackground = VantUgUiStyles.Brush(p.FieldBorder);
            if (VantUgUiStyles.FirstLabel(item) is { } l)
            {
                l.TextColor = VantUgUiStyles.ToColor(p.FieldText);
            }
        }
    }

    public override void InternalRender(Myra.Graphics2D.RenderContext context)
    {
        // The keyboard highlight of the open list shows as the hover colour.
        var highlight = Model.IsOpen ? Model.HighlightedIndex : -1;
        // Brushes are assigned only when the highlight has moved. Going from 1 to 2 lights the
        // third item and resets the others; closing gives -1, which matches no item and resets
        // them all.
        if (highlight != paintedHighlight)
        {
            paintedHighlight = highlight;
            var normal = VantUgUiStyles.Brush(palette.FieldBackground);
            var lit = VantUgUiStyles.Brush(palette.FieldBorder);
            var i = 0;
            foreach (var item in content.Widgets.OfType<Button>())
            {
                item.Background = i++ == highlight ? lit : normal;
            }
        }

        base.InternalRender(context);
    }

    /// <summary>While open, a press anywhere outside the drop-down closes it.</summary>
    private void WatchOutsideTouches(bool open)
    {
        // The old hook goes first, so repeated calls never leave two handlers attached.
        if (watchedDesktop is not null)
        {
            watchedDesktop.TouchDown -= OnDesktopTouchDown;
            watchedDesktop = null;
        }

        // If the drop-down is on no desktop when it opens, no outside press is watched.
        if (open && Desktop is { } desktop)
        {
            watchedDesktop = desktop;
            desktop.TouchDown += OnDesktopTouchDown;
        }
    }

    private void OnDesktopTouchDown(object? sender, EventArgs e)
    {
        // Presses inside are left to the buttons. Closing here on a press of the box would let its
        // click open the list again.
        if (Desktop?.TouchPosition is { } p && !ContainsGlobalPoint(p))
        {
            Model.Close();
        }
    }

    private void RefreshLabel() => label.Text = Model.SelectedText ?? "";
}
