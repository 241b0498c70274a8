using Kolvane.Core.Puzzle;
using Kolvane.Game.MessageBar;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>
/// The switches between board, menu, settings and account: one of them is shown, the others hidden. The upper bar
/// stays above the board on every screen of play. Screens ask for a place by a <see cref="ScreenRequest"/>.
/// </summary>
public sealed class SceneNavigator(DispatcherScript scene)
{
    /// <summary>How long a notice of the board stands: long enough to read a path.</summary>
    public const double BoardNoticeSeconds = 4;

    /// <summary>
    /// Something the player should read on the board once it is in front again ("saved as ...", "loaded ..."):
    /// shown in the message bar when the board is shown, or after the set-up of the next game.
    /// </summary>
    public string? PendingBoardNotice { get; set; }

    /// <summary>Goes where a screen asked; false when the request cannot be met now.</summary>
    public bool Navigate(ScreenRequest request)
    {
        switch (request)
        {
            case ScreenRequest.Board:
                ShowBoard();
                return true;
            case ScreenRequest.Menu:
                return ShowOnly(scene.MenuControllerGO);
            case ScreenRequest.Settings:
                return ShowOnly(scene.SettingsControllerGO);
            case ScreenRequest.Account:
                return scene.LoginProfileControllerSCR?.IsAvailable == true && ShowOnly(scene.LoginProfileControllerGO);
            case ScreenRequest.MenuFromBoard:
                return scene.UpperMenuControllerSCR is { Acts: true } && ShowOnly(scene.MenuControllerGO);
            case ScreenRequest.BackToGame:
                scene.MenuControllerSCR?.userGamesPanel?.ClosePanel();
                if (scene.MainState == MainStateType.OuterGame && scene.MenuControllerSCR is not null)
                {
                    // A solved board takes no input: the menu offers what can be done with it.
                    return ShowOnly(scene.MenuControllerGO);
                }

                ShowBoard();
                scene.GameControllerSCR?.RefreshChoiceFieldFromSettings();
                return true;
            case ScreenRequest.SaveSolution:
                scene.MenuControllerSCR?.SaveCurrentGameWithSolution();
                return scene.MenuControllerSCR is not null;
            case ScreenRequest.Statistics:
                return ShowOnly(scene.StatisticsControllerGO);
            case ScreenRequest.MenuAfterEndOfGame:
                scene.GameControllerSCR?.CurrentEndOfGame?.StopEndOfGameSequence();
                return ShowOnly(scene.MenuControllerGO);
            default:
                return false;
        }
    }

    /// <summary>The board in front: the menu, settings and account screens hide, the game controller shows.</summary>
    public void ShowBoard()
    {
        scene.GameControllerGO?.SetActive(true);
        scene.MenuControllerGO?.SetActive(false);
        scene.SettingsControllerGO?.SetActive(false);
        scene.LoginProfileControllerGO?.SetActive(false);
        scene.StatisticsControllerGO?.SetActive(false);
        if (scene.MainState != MainStateType.NewGame)
        {
            ShowPendingBoardNotice();
        }
    }

    public void ShowPendingBoardNotice()
    {
        if (PendingBoardNotice is { } text && scene.GameControllerGO is { ActiveInHierarchy: true })
        {
            PendingBoardNotice = null;
            GameMessageBarController.EnsureOn(scene)?.ShowNotice(text, BoardNoticeSeconds);
        }
    }

    private bool ShowOnly(SceneObject? screen)
    {
        if (screen is null)
        {
            return false;
        }

        scene.GameControllerGO?.SetActive(false);
        foreach (var other in new[] { scene.MenuControllerGO, scene.SettingsControllerGO, scene.LoginProfileControllerGO, scene.StatisticsControllerGO })
        {
            if (other is not null && other != screen)
            {
                other.SetActive(false);
            }
        }

        screen.SetActive(true);
        return true;
    }
}
