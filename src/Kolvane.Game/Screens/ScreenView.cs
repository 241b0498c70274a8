using Kolvane.Core.Config;
using Kolvane.Core.Layout;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Widgets;

namespace Kolvane.Game.Screens;

/// <summary>
/// The widgets of one screen or overlay on a canvas of its own: a content root fitted to the virtual screen and
/// the root's input scope. Built once and kept, so showing it again costs a visibility flip. Myra types stay here
/// and in the subclasses; the controller talks to the view only through these calls.
/// </summary>
public abstract class ScreenView(string canvasName, int sortingOrder)
{
    public string CanvasId { get; } = canvasName;

    public int SortingOrder { get; } = sortingOrder;

    public VantOverlayCanvas? Canvas { get; private set; }

    /// <summary>The content root; the scope belongs to it.</summary>
    public VantAnchoredPanel? Root { get; private set; }

    public VantDialogInputScope? Scope { get; private set; }

    public bool IsBuilt => Root is not null;

    public bool IsShown => Canvas is { Visible: true };

    public DialogLayoutMetrics Metrics { get; private set; }

    /// <summary>The vertical band of the virtual screen the root fills (all of it unless a view says otherwise).</summary>
    protected virtual (float Bottom, float Top) Band => (0f, 1f);

    protected static float Ratio => GameSettings.Standard().MinimalYXRatioPercent;

    /// <summary>Builds the widgets (hidden); <paramref name="onCancel"/> is what Escape does while the view has the keyboard.</summary>
    public void Build(VantUiRuntime ui, string rootName, Action onCancel)
    {
        Canvas = ui.EnsureOverlayCanvas(CanvasId, SortingOrder);
        Root = new VantAnchoredPanel { Id = rootName };
        Canvas.Widgets.Add(Root);
        Scope = MyraPanelRoot.ScopeOf(Root);
        Scope.SetCancelAction(onCancel);
        Metrics = DialogLayoutMetrics.Compute(Ratio);
        BuildContent(Root, Scope, Metrics);
        Canvas.Visible = false;
    }

    /// <summary>Fits the root to the virtual screen and the content to fresh metrics.</summary>
    public void LayOut()
    {
        if (Root is null)
        {
            return;
        }

        Metrics = DialogLayoutMetrics.Compute(Ratio);
        VirtualScreenUiLayout.ApplyHorizontalBounds(Root, Band.Bottom, Band.Top, Ratio);
        LayOutContent(Metrics);
    }

    /// <summary>Shows or hides the canvas; with <paramref name="takesKeyboard"/> the scope follows.</summary>
    public void SetShown(bool shown, bool takesKeyboard)
    {
        if (Canvas is null || Scope is null)
        {
            return;
        }

        Canvas.Visible = shown;
        if (shown && takesKeyboard)
        {
            Scope.Activate();
        }
        else
        {
            Scope.Deactivate();
        }

        VantUiRuntime.Current?.RequestRedraw();
    }

    protected abstract void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics);

    protected virtual void LayOutContent(DialogLayoutMetrics metrics)
    {
    }

    /// <summary>The palette changed: recolour the widgets (scaffold-built views need nothing more).</summary>
    public virtual void ApplyTheme()
    {
        Kolvane.Ui.Styles.VantThemeRecolor.Apply(Root);
        VantUiRuntime.Current?.RequestRedraw();
    }

    /// <summary>Sets every text of the view for the current language.</summary>
    public virtual void ApplyLabels()
    {
    }
}
