using System.Numerics;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.UpperMenu;

/// <summary>The task's time at the right end of the level's place; the level gives up that part while it shows.</summary>
public sealed partial class UpperMenuView
{
    private const float LevelFrom = 0.1f, LevelTo = 0.36f, TimeFrom = 0.265f;

    public Label? TaskTime { get; private set; }

    public void SetTaskTime(string text)
    {
        if (LevelInfo?.Parent is not { } levelBox || levelBox.Parent is not VantAnchoredPanel panel)
        {
            return;
        }

        if (TaskTime is null)
        {
            TaskTime = new Label { Id = "TaskTime", VerticalAlignment = VerticalAlignment.Center, HorizontalAlignment = HorizontalAlignment.Right, Wrap = false };
            VantUgUiStyles.ApplyTitleLabel(TaskTime);
            panel.Widgets.Add(TaskTime);
            VantAnchoredPanel.SetAnchors(TaskTime, new VantAnchors(new Vector2(TimeFrom, 0.1f), new Vector2(LevelTo, 0.9f), Vector2.Zero, Vector2.Zero));
        }

        var shown = text.Length > 0;
        TaskTime.Font = LevelInfo.Font ?? UiFonts.Get(14f);
        VantPlainText.Set(TaskTime, text);
        TaskTime.Visible = shown;
        VantAnchoredPanel.SetAnchors(levelBox, new VantAnchors(new Vector2(LevelFrom, 0.1f), new Vector2(shown ? TimeFrom : LevelTo, 0.9f), Vector2.Zero, Vector2.Zero));
    }
}
