using System.Numerics;
using Kolvane.Core.Layout;
using Kolvane.Platform.Scene;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Theme;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.UpperMenu;

/// <summary>
/// The band along the top of the virtual screen: the online icon, the level line and three buttons (Menu,
/// Settings, Account) drawn as the toolkit's action buttons.
/// </summary>
public sealed partial class UpperMenuView(UpperMenuControllerScript owner) : ScreenView("UpperMenuCanvas", CanvasOrder)
{
    public const int CanvasOrder = 20;
    public const float BandBottom = 0.95f;
    public static readonly Rgba OnlineColor = new(0.35f, 0.85f, 0.35f, 1f);
    public static readonly Rgba OfflineColor = new(0.6f, 0.6f, 0.62f, 1f);
    private const int IconDiameter = 64;

    public Image? OnlineStatusIcon { get; private set; }

    public Label? LevelInfo { get; private set; }

    public Button? MenuButton { get; private set; }

    public Button? SettingsButton { get; private set; }

    public Button? LoginProfileButton { get; private set; }

    protected override (float Bottom, float Top) Band => (BandBottom, 1f);

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics metrics)
    {
        var panel = new VantAnchoredPanel { Id = "UpperPanel", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        VantUgUiStyles.ApplyPanelBackground(panel);
        root.Widgets.Add(panel);
        OnlineStatusIcon = new Image { Id = "OnlineStatusIcon", Renderable = VantUgUiStyles.GetFilledCircleSprite(IconDiameter), ResizeMode = ImageResizeMode.Stretch };
        panel.Widgets.Add(OnlineStatusIcon);
        // The anchored box takes the band's height; the line is centred in it.
        var levelBox = new Panel { Id = "LevelInfoBox", ClipToBounds = true };
        LevelInfo = new Label { Id = "LevelInfo", VerticalAlignment = VerticalAlignment.Center, Wrap = false };
        VantUgUiStyles.ApplyTitleLabel(LevelInfo);
        levelBox.Widgets.Add(LevelInfo);
        Place(levelBox, panel, 0.1f, 0.36f, 0.1f, 0.9f);
        // No scope: the bar never holds the keyboard; its screens have keys of their own (M, F2, F3).
        MenuButton = Button(panel, "MenuButton", owner.MenuButtonClick, metrics, 0.37f, 0.57f);
        SettingsButton = Button(panel, "SettingsButton", owner.SettingsButtonClick, metrics, 0.58f, 0.785f);
        LoginProfileButton = Button(panel, "LoginProfileButton", owner.LoginProfileButtonClick, metrics, 0.795f, 0.995f);
    }

    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        var size = BarFontSize(metrics);
        if (OnlineStatusIcon is not null)
        {
            // A round icon of 70 % of the band's height, whatever the window's shape.
            var d = metrics.HeightLayoutUnits(5f) * 0.7f;
            VantAnchoredPanel.SetAnchors(OnlineStatusIcon, new VantAnchors(new Vector2(0.01f, 0.5f), new Vector2(0.01f, 0.5f), new Vector2(0, -d / 2), new Vector2(d, d / 2)));
        }

        if (LevelInfo is not null)
        {
            LevelInfo.Font = UiFonts.Get(size);
        }

        foreach (var b in new[] { MenuButton, SettingsButton, LoginProfileButton })
        {
            if (b is not null && VantUgUiStyles.FirstLabel(b) is { } label)
            {
                label.Font = UiFonts.Get(size * 0.85f);
            }
        }
    }

    public override void ApplyLabels()
    {
        VantUgUiDialogScaffold.SetButtonLabel(MenuButton, owner.MenuLabel);
        VantUgUiDialogScaffold.SetButtonLabel(SettingsButton, owner.SettingsLabel);
        VantUgUiDialogScaffold.SetButtonLabel(LoginProfileButton, owner.AccountLabel);
    }

    public void SetLevelText(string text) => VantPlainText.Set(LevelInfo, text);

    public void SetOnline(bool online)
    {
        if (OnlineStatusIcon is not null)
        {
            OnlineStatusIcon.Color = VantUgUiStyles.ToColor(online ? OnlineColor : OfflineColor);
        }
    }

    /// <summary>The buttons look and act inert while a screen above the bar is open; Account shows only when it exists.</summary>
    public void SetButtonsState(bool acts, bool accountAvailable)
    {
        // Called every frame: only what changed is touched, and nothing is allocated.
        SetEnabled(MenuButton, acts);
        SetEnabled(SettingsButton, acts);
        SetEnabled(LoginProfileButton, acts);
        if (LoginProfileButton is not null && LoginProfileButton.Visible != accountAvailable)
        {
            LoginProfileButton.Visible = accountAvailable;
        }
    }

    private static void SetEnabled(Button? button, bool enabled)
    {
        if (button is not null && button.Enabled != enabled)
        {
            button.Enabled = enabled;
        }
    }

    // The bar is 5 % of the virtual screen high; its text takes a little more than half of that.
    private static float BarFontSize(DialogLayoutMetrics m) => MathF.Max(12f, m.HeightLayoutUnits(5f) * 0.42f);

    private static Button Button(VantAnchoredPanel panel, string name, Action onClick, DialogLayoutMetrics metrics, float fromX, float toX)
    {
        var button = VantUgUiDialogScaffold.CreateActionButton(panel, name, "", onClick, metrics, null);
        Place(button, panel, fromX, toX, 0.12f, 0.88f);
        return button;
    }

    private static void Place(Widget widget, VantAnchoredPanel panel, float fromX, float toX, float fromY, float toY)
    {
        if (widget.Parent is null)
        {
            panel.Widgets.Add(widget);
        }

        VantAnchoredPanel.SetAnchors(widget, new VantAnchors(new Vector2(fromX, fromY), new Vector2(toX, toY), Vector2.Zero, Vector2.Zero));
    }
}
