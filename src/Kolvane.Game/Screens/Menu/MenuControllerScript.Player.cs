using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The menu's play helpers: restart the task, a hint, the daily task, the statistics.</summary>
public sealed partial class MenuControllerScript
{
    public PlayerMenuLabels PlayerLabels => PlayerMenuLabels.Current();

    public PlayerMenuArrangement PlayerArrangement { get; private set; }

    /// <summary>Back to the board with every entered value cleared (the same task; one undo brings them back).</summary>
    public void RestartTask()
    {
        if (Disp?.MainState != MainStateType.InGame)
        {
            return;
        }

        BackToGame();
        Disp?.GameControllerSCR?.RestartTask();
    }

    /// <summary>Back to the board with a hint (the same as the H key there).</summary>
    public void Hint()
    {
        if (Disp?.MainState != MainStateType.InGame || Mode != GameModeType.Dazazovid)
        {
            return;
        }

        BackToGame();
        Disp?.GameControllerSCR?.AskHint();
    }

    /// <summary>Today's daily task on the board (in player mode); an unsaved creator board is asked about first.</summary>
    public void OpenDailyTask() => Disp?.ConfirmCreatorBoardLoss(() =>
    {
        userGamesPanel?.ClosePanel();
        Disp?.Daily.OpenToday();
    });

    public void ShowStatistics() => Disp?.Navigate(ScreenRequest.Statistics);

    private PlayerMenuArrangement ArrangePlayerBlock() => new(
        RestartUsable: Disp?.MainState == MainStateType.InGame,
        HintUsable: Disp?.MainState == MainStateType.InGame && Mode == GameModeType.Dazazovid);
}
