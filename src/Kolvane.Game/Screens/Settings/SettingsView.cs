using Kolvane.Core.Layout;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.Settings;

/// <summary>
/// The settings panel: a scroll area "SettingsScroll" holding the title, a label and a drop-down each for language,
/// level, number sign, share format, theme and the upper bar's timer, the four integer rows, and the reset and back buttons.
/// </summary>
public sealed class SettingsView(SettingsControllerScript owner) : ScreenView("SettingsCanvas", VantCanvasOrder.Screens)
{
    public static readonly string[] IntegerRows = ["MinSourceValue", "MaxSourceValue", "MinTargetValue", "MaxTargetValue"];
    private readonly Dictionary<string, VerticalStackPanel> templates = new();
    private VerticalStackPanel? content;

    public Label? Title { get; private set; }

    public Dictionary<string, Label> Labels { get; } = new();

    public Dictionary<string, VantDropdown> Dropdowns { get; } = new();

    public Dictionary<string, VantTextBox> Inputs { get; } = new();

    public Button? ResetButton { get; private set; }

    public Button? BackButton { get; private set; }

    protected override (float Bottom, float Top) Band => (0f, UpperMenu.UpperMenuView.BandBottom);

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "SettingsPanel");
        var (_, column) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "SettingsScroll", true, scope);
        content = column;
        Title = VantUgUiDialogScaffold.CreateTitle(column, "Title", "", m);
        foreach (var name in SettingsControllerScript.DropdownNames)
        {
            var index = name;
            Container parent = column;
            if (SettingsControllerScript.InlineRows.Contains(name))
            {
                // A short choice stands beside its label, as the value bounds do: the column keeps its height.
                var row = VantUgUiDialogScaffold.CreateHorizontalRow(column, name + "Row", m);
                var label = VantUgUiDialogScaffold.CreateLabel(row, name + "Label", "", m);
                label.Wrap = true;
                label.VerticalAlignment = VerticalAlignment.Center;
                Labels[name] = label;
                parent = row;
            }
            else
            {
                Labels[name] = Caption(column, name + "Label", m);
            }

            Dropdowns[name] = VantUgUiDialogScaffold.CreateDropdown(parent, name + "Dropdown", m, i => owner.OnDropdownChanged(index, i), out var template, scope);
            templates[name] = template;
        }

        foreach (var row in IntegerRows)
        {
            var (label, input) = VantUgUiDialogScaffold.CreateIntegerField(column, row, m, _ => owner.OnIntegerEditEnded(), scope);
            Labels[row] = label;
            Inputs[row] = input;
            // Every label takes the same share of the row (LayOutContent sizes it), so the four fields start in one column.
            label.Wrap = true;
        }

        ResetButton = VantUgUiDialogScaffold.CreateActionButton(column, "ResetButton", "", owner.ResetToDefaults, m, scope);
        BackButton = VantUgUiDialogScaffold.CreateActionButton(column, "BackButton", "", owner.BackToGame, m, scope);
    }

    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(content, metrics);
        foreach (var name in SettingsControllerScript.DropdownNames)
        {
            if (!SettingsControllerScript.InlineRows.Contains(name))
            {
                SizeCaption(Labels[name], metrics);
            }
        }

        // The column's width in canvas units: the virtual screen less the panel's padding on both sides.
        var column = metrics.VirtualScreenWidth / MathF.Max(VantUiRuntimeScreen.CanvasScale, 0.0001f) - 2 * metrics.PanelPaddingHorizontal;
        foreach (var row in IntegerRows.Concat(SettingsControllerScript.InlineRows))
        {
            Labels[row].Width = VantUgUiDialogScaffold.Round(MathF.Max(40f, column * 0.55f));
        }

        foreach (var row in SettingsControllerScript.InlineRows)
        {
            Dropdowns[row].Width = VantUgUiDialogScaffold.Round(MathF.Max(40f, column * 0.45f - metrics.Spacing));
        }

        foreach (var (name, dropdown) in Dropdowns)
        {
            VantUgUiDialogScaffold.ApplyDropdownLayout(dropdown, templates[name], dropdown.Model.Options.Count, metrics);
        }
    }

    /// <summary>Texts, and every drop-down's options again (the selection kept where it still exists).</summary>
    public override void ApplyLabels()
    {
        if (Title is null)
        {
            return;
        }

        Title.Text = owner.Text("settings.title");
        foreach (var (name, label) in Labels)
        {
            label.Text = owner.Text(SettingsControllerScript.LabelKey(name));
        }

        foreach (var (name, dropdown) in Dropdowns)
        {
            var options = owner.Options(name);
            var keep = dropdown.Model.SelectedIndex;
            dropdown.SetOptions(options, keep >= 0 && keep < options.Count ? keep : 0);
            VantUgUiDialogScaffold.ApplyDropdownLayout(dropdown, templates[name], options.Count, Metrics);
        }

        VantUgUiDialogScaffold.SetButtonLabel(ResetButton, owner.Text("settings.reset_defaults"));
        VantUgUiDialogScaffold.SetButtonLabel(BackButton, owner.Text("settings.back"));
    }

    // A caption hugs its text and keeps its gap above, so it stands on the control it names.
    private static Label Caption(VerticalStackPanel column, string name, DialogLayoutMetrics m)
    {
        var label = new Label { Id = name, Wrap = true, HorizontalAlignment = HorizontalAlignment.Stretch };
        Kolvane.Ui.Styles.VantUgUiStyles.ApplyBodyLabel(label);
        SizeCaption(label, m);
        column.Widgets.Add(label);
        return label;
    }

    private static void SizeCaption(Label label, DialogLayoutMetrics m)
    {
        label.Font = Kolvane.Ui.Fonts.UiFonts.Get(m.BodyFontSize);
        label.Padding = new Myra.Graphics2D.Thickness(0, VantUgUiDialogScaffold.Round(m.Spacing * 1.5f), 0, 0);
    }

    public void Select(string dropdown, int index) => Dropdowns.GetValueOrDefault(dropdown)?.SelectWithoutNotify(index);

    public void SetInput(string row, int value)
    {
        if (Inputs.TryGetValue(row, out var input))
        {
            input.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public string? InputText(string row) => Inputs.GetValueOrDefault(row)?.Text;
}
