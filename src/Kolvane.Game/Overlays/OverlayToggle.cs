/*
 * Composes a check box from a framed panel and a label inside a single button, so the whole row
 * reacts to a click. SetOn is the one place that changes the state, both for clicks and for
 * callers, and it updates the box's fill together with IsOn. Clicks ask it to notify the callback
 * given to the constructor; other callers choose.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.Input;
using Kolvane.Ui.RichText;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Overlays;

/// <summary>A check box drawn by the game: a framed square that fills when on, beside its label, clicked as one button.</summary>
public sealed class OverlayToggle
{
    private readonly Panel box;
    private readonly VantRichTextLabel label;
    private readonly Action<bool> changed;

    public OverlayToggle(string name, Action<bool> changed, DialogLayoutMetrics m)
    {
        this.changed = changed;
        // The box is sized from the font, so a body size of 20 gives a side of 26. It is set here
        // once; SetLabel changes the label's font but not the box.
        var side = VantUgUiDialogScaffold.Round(m.BodyFontSize * 1.3f);
        box = new Panel { Id = "Box", Width = side, Height = side, VerticalAlignment = VerticalAlignment.Center };
        box.Border = VantUgUiStyles.Brush(VantUiStyleProvider.Current.ButtonBackground);
        box.BorderThickness = new Thickness(3);
        label = new VantRichTextLabel
        {
            Id = "Text",
            Wrap = true,
            BaseFontSize = m.BodyFontSize,
            TextColor = VantUiStyleProvider.Current.BodyText,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var row = new HorizontalStackPanel { Spacing = VantUgUiDialogScaffold.Round(m.Spacing) };
        row.Widgets.Add(box);
        row.Widgets.Add(label);
        // The label takes the width the box leaves, which gives its wrapping a limit.
        StackPanel.SetProportionType(label, ProportionType.Fill);
        Button = new Button { Id = name, Content = row, HorizontalAlignment = HorizontalAlignment.Stretch, Padding = new Thickness(VantUgUiDialogScaffold.Round(m.Spacing / 2)) };
        Button.Background = null;
        Button.OverBackground = VantUgUiStyles.Brush(VantUiStyleProvider.Current.ButtonBackground.WithAlpha(0.18f));
        VantUgUiStyles.SuppressKeyboardSelectionTint(Button);
        Button.Click += (_, _) => DialogActionGuard.Run(name, () => SetOn(!IsOn, notify: true));
        // Runs last because it needs the box, and without notify, so the callback is not called
        // during construction.
        SetOn(false);
    }

    public Button Button { get; }

    public bool IsOn { get; private set; }

    /// <summary>
    /// IsOn and the fill change before the callback runs, so a callback that reads IsOn sees the
    /// new value. Leave notify false when loading a stored value, or the load would look like a
    /// player's choice. Setting the current value again with notify still calls back.
    /// </summary>
    public void SetOn(bool on, bool notify = false)
    {
        IsOn = on;
        box.Background = on ? VantUgUiStyles.Brush(VantUiStyleProvider.Current.ButtonBackground) : null;
        Kolvane.Ui.Hosting.VantUiRuntime.Current?.RequestRedraw();
        if (notify)
        {
            changed(on);
        }
    }

    public void SetLabel(string text, float fontSize)
    {
        // The text is set as markup, so tags in it are interpreted.
        label.Markup = text;
        label.BaseFontSize = fontSize;
    }
}
