/*
 * Builds one choice of a radio group from a ring, a dot and a label, and registers it with the
 * group. A click or a touch release only asks the group to select the row; the group then calls
 * ShowOn on its rows. The dot's visibility is itself the on state that IsOn reads.
 */
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>A row with a round "Toggle" (a ring), a "Dot" shown while it is on, and a "Label".</summary>
public sealed class VantRadioRow : HorizontalStackPanel
{
    private readonly Image ring;
    private readonly Image dot;

    public VantRadioRow(string name, string text, VantRadioGroup group)
    {
        Id = name;
        Group = group;
        Spacing = 16;
        ring = new Image { Id = "Ring", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        dot = new Image { Id = "Dot", Visible = false, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        var face = new Panel();
        face.Widgets.Add(ring);
        face.Widgets.Add(dot);
        Toggle = new Button { Id = "Toggle", Content = face, VerticalAlignment = VerticalAlignment.Center, Padding = new Myra.Graphics2D.Thickness(0) };
        // Without backgrounds only the ring and the dot show, not the button's rectangle.
        Toggle.Background = null;
        Toggle.OverBackground = null;
        Toggle.PressedBackground = null;
        Toggle.FocusedBackground = null;
        Toggle.Click += (_, _) => Group.Select(this);
        Label = new Label { Id = "Label", Text = text, VerticalAlignment = VerticalAlignment.Center };
        Widgets.Add(Toggle);
        Widgets.Add(Label);
        // Lets the whole row act as the target, label included. If the toggle's click selects it
        // too, the second call returns early in the group.
        TouchUp += (_, _) => Group.Select(this);
        group.Add(this);
        // Comes last because it sets the images, font and colours of the children made above.
        SetSize(40, 22);
    }

    public VantRadioGroup Group { get; }

    public Button Toggle { get; }

    public Label Label { get; }

    public bool IsOn => dot.Visible;

    /// <summary>Sizes the round toggle and the label's font.</summary>
    public void SetSize(float toggleSize, float fontSize)
    {
        // Size 40 gives a ring about 3.3 thick and a dot of 20; the minimum of 8 gives 2 and 4.
        var d = Math.Max(8, (int)MathF.Round(toggleSize));
        Toggle.Width = d;
        Toggle.Height = d;
        ring.Renderable = VantUgUiStyles.GetCircleRingSprite(d, Math.Max(2f, d / 12f));
        var dotSize = Math.Max(4, (int)MathF.Round(d * 0.5f));
        dot.Renderable = VantUgUiStyles.GetFilledCircleSprite(dotSize);
        dot.Width = dotSize;
        dot.Height = dotSize;
        Label.Font = UiFonts.Get(fontSize);
        // This puts the current style's colours back, so a different palette must be applied after
        // sizing.
        ApplyPalette(VantUiStyleProvider.Current);
    }

    public void ApplyPalette(VantUiPalette p)
    {
        ring.Color = VantUgUiStyles.ToColor(p.FieldText);
        dot.Color = VantUgUiStyles.ToColor(p.ButtonBackground);
        Label.TextColor = VantUgUiStyles.ToColor(p.BodyText);
    }

    /// <summary>
    /// Meant for the group: calling it alone would leave the group's Selected out of step.
    /// </summary>
    internal void ShowOn(bool on) => dot.Visible = on;
}
