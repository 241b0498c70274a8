using Kolvane.Core.Hints;
using Kolvane.Game.MessageBar;

namespace Kolvane.Game.Board;

/// <summary>The board's actions on the task in play: restart and hints, each done by its own collaborator.</summary>
public sealed partial class GameControllerScript
{
    public const string TaskRestartedKey = "msg.task_restarted";
    public const string RestartNothingKey = "msg.restart_nothing";

    /// <summary>How long a hint stands in the bar: long enough to read an equation and find the cells.</summary>
    public const double HintNoticeSeconds = 8;

    private BoardHints? hints;

    private BoardHints Hints => hints ??= new BoardHints(this);

    /// <summary>The hint shown last (tests and diagnostics).</summary>
    public Hint? ShownHint => hints?.Shown;

    /// <summary>The Hint action (key H, the upper bar's button, the menu): show the next step, or fill in the one shown.</summary>
    public void AskHint() => Hints.Ask();

    /// <summary>Clears every entered cell while a task is in play; false (and the bar says why) when nothing was entered.</summary>
    public bool RestartTask() => BoardRestart.Run(this);

    /// <summary>A notice of the board's own in the message bar (not a refusal).</summary>
    public void Tell(string text, double seconds = GameMessageBarController.NoticeSeconds) =>
        (messageBar ?? GameMessageBarController.EnsureOn(Disp))?.ShowNotice(text, seconds);
}
