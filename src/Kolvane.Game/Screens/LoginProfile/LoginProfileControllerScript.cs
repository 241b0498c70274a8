using Kolvane.Core.Layout;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;

namespace Kolvane.Game.Screens.LoginProfile;

/// <summary>
/// The account screen's place in the scene. PLACEHOLDER until the account screen is built on it: it has no content,
/// reports itself unavailable (so the upper bar hides its button and F3 does nothing), and Escape goes back.
/// </summary>
public sealed class LoginProfileControllerScript : ScreenController
{
    public override string ScreenName => "Account";

    /// <summary>Whether the screen can be opened (the upper bar shows its button only then).</summary>
    public bool IsAvailable => false;

    public override void OnCancel() => Disp?.ShowBoard();

    protected override ScreenView CreateView() => new EmptyView();

    private sealed class EmptyView() : ScreenView("LoginProfileCanvas", Kolvane.Ui.Hosting.VantCanvasOrder.Screens)
    {
        protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics) =>
            VantUgUiDialogScaffold.CreatePanelRoot(root, "LoginProfilePanel");
    }
}
