using System.Numerics;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.UpperMenu;

/// <summary>
/// The task's time in the level's place, right after the level's name: the level keeps its whole name, what
/// follows it gives way to the time, and the time grows smaller before it would run into the menu button.
/// </summary>
public sealed partial class UpperMenuView
{
    private const float LevelFrom = 0.1f, LevelTo = 0.36f, PlaceTo = 0.365f;
    private const float TimeScale = 0.85f, SmallestTimeScale = 0.6f;

    private Panel? taskTimeBox;

    public Label? TaskTime { get; private set; }

    /// <summary>Shows <paramref name="text"/> (empty: none) after <paramref name="levelName"/>, the level part of the line.</summary>
    public void SetTaskTime(string text, string levelName)
    {
        if (LevelInfo?.Parent is not { } levelBox || levelBox.Parent is not VantAnchoredPanel panel)
        {
            return;
        }

        if (TaskTime is null)
        {
            // In a box of the band's height, as the level: the line is centred in it.
            taskTimeBox = new Panel { Id = "TaskTimeBox" };
            TaskTime = new Label { Id = "TaskTime", VerticalAlignment = VerticalAlignment.Center, HorizontalAlignment = HorizontalAlignment.Right, Wrap = false };
            VantUgUiStyles.ApplyTitleLabel(TaskTime);
            taskTimeBox.Widgets.Add(TaskTime);
            panel.Widgets.Add(taskTimeBox);
        }

        var shown = text.Length > 0;
        taskTimeBox!.Visible = shown;
        VantPlainText.Set(TaskTime, text);
        var levelTo = LevelTo;
        var width = MathF.Max(1f, VantUiRuntimeScreenWidth());
        if (shown && LevelInfo.Font is { } font)
        {
            var gap = font.FontSize * 0.5f;
            var from = MathF.Min(LevelTo - 0.02f, LevelFrom + (font.MeasureString(levelName).X + gap) / width);
            var room = (PlaceTo - from) * width;
            var size = font.FontSize * TimeScale;
            var needed = UiFonts.Get(size).MeasureString(text).X;
            if (needed > room)
            {
                size = MathF.Max(font.FontSize * SmallestTimeScale, size * room / needed);
            }

            TaskTime.Font = UiFonts.Get(size);
            VantAnchoredPanel.SetAnchors(taskTimeBox, new VantAnchors(new Vector2(from, 0.1f), new Vector2(PlaceTo, 0.9f), Vector2.Zero, Vector2.Zero));
            levelTo = from;
        }

        VantAnchoredPanel.SetAnchors(levelBox, new VantAnchors(new Vector2(LevelFrom, 0.1f), new Vector2(levelTo, 0.9f), Vector2.Zero, Vector2.Zero));
    }

    // The bar spans the virtual screen's width, in canvas units.
    private float VantUiRuntimeScreenWidth() =>
        Metrics.VirtualScreenWidth / MathF.Max(Kolvane.Ui.Hosting.VantUiRuntimeScreen.CanvasScale, 0.0001f);
}
