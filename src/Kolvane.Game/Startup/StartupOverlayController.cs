using Kolvane.Game.Screens;

namespace Kolvane.Game.Startup;

/// <summary>
/// The start-up overlay: a full-screen panel over the board with one line of status text while the settings load
/// and a stored login is restored. It blocks the board and holds no keys of its own (the first-run prompts above
/// it have theirs); it lives below the start-up flow, which shows and hides it.
/// </summary>
public sealed class StartupOverlayController : ScreenController
{
    public const string ObjectName = "StartupOverlay";

    private string status = "";

    public override string ScreenName => "Startup";

    public override bool TakesKeyboard => false;

    protected override string ViewRootName => StartupOverlayView.RootName;

    protected override int DefaultSortingOrder => Kolvane.Ui.Hosting.VantCanvasOrder.Startup;

    public StartupOverlayView? Panel => View as StartupOverlayView;

    /// <summary>The status line ("Loading ..." while the account is restored, else empty).</summary>
    public void SetStatus(string text)
    {
        status = text;
        Panel?.SetStatus(text);
    }

    /// <summary>The start-up's end hides it; the quit's hiding is the flow's.</summary>
    public override void HideForQuit() => Hide();

    protected override ScreenView CreateView() => new StartupOverlayView();

    protected override void OnShowing() => Panel?.SetStatus(status);
}
