using Kolvane.Ui.Input;
using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>A panel widget as the owner of a dialog input scope.</summary>
public sealed class MyraPanelRoot(Widget panel) : IDialogPanelRoot
{
    public Widget Panel { get; } = panel;

    public object Identity => Panel;

    public bool Exists => Panel.Desktop is not null;

    public bool IsActiveAndEnabled => Panel.Enabled && MyraWidgetTree.IsShownInHierarchy(Panel);

    /// <summary>The scope of a panel widget (found or added).</summary>
    public static VantDialogInputScope ScopeOf(Widget panel) => VantDialogInputScope.Attach(new MyraPanelRoot(panel));
}
