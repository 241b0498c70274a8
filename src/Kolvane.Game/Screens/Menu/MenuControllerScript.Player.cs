using Kolvane.Core.Puzzle;
using Kolvane.Game.Scene;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The menu's play helpers: restart the task on the board, open the statistics.</summary>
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

    public void ShowStatistics() => Disp?.Navigate(ScreenRequest.Statistics);

    private PlayerMenuArrangement ArrangePlayerBlock() => new(RestartUsable: Disp?.MainState == MainStateType.InGame);
}
