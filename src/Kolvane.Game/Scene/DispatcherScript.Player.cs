using Kolvane.Game.Screens.Statistics;
using Kolvane.Platform.Scene;

namespace Kolvane.Game.Scene;

/// <summary>The scene root's part in play helpers: the open task's session and the statistics screen.</summary>
public sealed partial class DispatcherScript
{
    private TaskSession? tasks;
    private DailyWatch? daily;

    /// <summary>The daily task: opened from the menu, offered again at the next UTC midnight.</summary>
    public DailyWatch Daily => daily ??= new DailyWatch(this);

    /// <summary>The task on the board as the statistics see it: its timer, its category, its solve.</summary>
    public TaskSession Tasks => tasks ??= new TaskSession(this, Context.Clock);

    public SceneObject? StatisticsControllerGO { get; private set; }

    public StatisticsControllerScript? StatisticsControllerSCR { get; private set; }

    private void FindPlayerScreens()
    {
        StatisticsControllerGO = FindObject("StatisticsController");
        StatisticsControllerSCR = StatisticsControllerGO?.GetComponent<StatisticsControllerScript>();
        StatisticsControllerSCR?.Init(this);
        _ = Tasks;
    }
}
