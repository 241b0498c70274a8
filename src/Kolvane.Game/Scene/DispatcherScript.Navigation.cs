using Kolvane.Game.Screens;
using Kolvane.Game.Screens.LoginProfile;
using Kolvane.Game.Screens.Menu;
using Kolvane.Game.Screens.Settings;
using Kolvane.Game.Screens.UpperMenu;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>
/// The scene root's named screens and the switches between board, menu, settings and account: one of them is
/// shown, the others hidden. The upper bar stays above the board on every screen of play.
/// </summary>
public sealed partial class DispatcherScript
{
    public SceneObject? UpperMenuControllerGO { get; private set; }

    public UpperMenuControllerScript? UpperMenuControllerSCR { get; private set; }

    public SceneObject? MenuControllerGO { get; private set; }

    public MenuControllerScript? MenuControllerSCR { get; private set; }

    public SceneObject? SettingsControllerGO { get; private set; }

    public SettingsControllerScript? SettingsControllerSCR { get; private set; }

    public SceneObject? LoginProfileControllerGO { get; private set; }

    public LoginProfileControllerScript? LoginProfileControllerSCR { get; private set; }

    private SceneObject? FindObject(string name) => HierarchyUtil.FindByNameInHierarchy(GameObject, name);

    /// <summary>The board in front: the menu, settings and account screens hide, the game controller shows.</summary>
    public void ShowBoard()
    {
        GameControllerGO?.SetActive(true);
        MenuControllerGO?.SetActive(false);
        SettingsControllerGO?.SetActive(false);
        LoginProfileControllerGO?.SetActive(false);
        if (mainState != Kolvane.Core.Puzzle.MainStateType.NewGame)
        {
            ShowPendingBoardNotice();
        }
    }

    /// <summary>
    /// Something the player should read on the board once it is in front again ("saved as ...", "loaded ..."):
    /// shown in the message bar when the board is shown, or after the set-up of the next game.
    /// </summary>
    public string? PendingBoardNotice { get; set; }

    /// <summary>How long such a notice stands: long enough to read a path.</summary>
    public const double BoardNoticeSeconds = 4;

    private void ShowPendingBoardNotice()
    {
        if (PendingBoardNotice is { } text && GameControllerGO is { ActiveInHierarchy: true })
        {
            PendingBoardNotice = null;
            Kolvane.Game.MessageBar.GameMessageBarController.EnsureOn(this)?.ShowNotice(text, BoardNoticeSeconds);
        }
    }

    public void OpenMenu() => ShowOnly(MenuControllerGO);

    public void OpenSettings() => ShowOnly(SettingsControllerGO);

    /// <summary>The account screen, once it exists (its placeholder cannot be opened).</summary>
    public void OpenAccount()
    {
        if (LoginProfileControllerSCR?.IsAvailable == true)
        {
            ShowOnly(LoginProfileControllerGO);
        }
    }

    /// <summary>
    /// Whether the screen keys and the upper bar act: nothing is in front of the board but screens that let them
    /// (the end-of-game overlay).
    /// </summary>
    public bool ScreenKeysAllowed()
    {
        foreach (var screen in Screens())
        {
            if (screen.IsShown && screen.BlocksBoard && !screen.AllowsScreenKeys)
            {
                return false;
            }
        }

        return true;
    }

    private void ShowOnly(SceneObject? screen)
    {
        if (screen is null)
        {
            return;
        }

        GameControllerGO?.SetActive(false);
        foreach (var other in new[] { MenuControllerGO, SettingsControllerGO, LoginProfileControllerGO })
        {
            if (other is not null && other != screen)
            {
                other.SetActive(false);
            }
        }

        screen.SetActive(true);
    }
}
