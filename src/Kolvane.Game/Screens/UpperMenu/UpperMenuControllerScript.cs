using Kolvane.Core.Auth;
using Kolvane.Core.Localization;
using Kolvane.Core.Puzzle;
using Kolvane.Ui.Hosting;

namespace Kolvane.Game.Screens.UpperMenu;

/// <summary>
/// The bar above the board on every screen of play: the difficulty level and the user, the online icon, and the
/// buttons that open the menu, the settings and the account screen. It stands beside the board (no blocking, no
/// keyboard) and does nothing while a screen above it is open.
/// </summary>
public sealed partial class UpperMenuControllerScript : ScreenController
{
    public const string MenuLabelKey = "menu.bar_menu";
    public const string SettingsLabelKey = "menu.bar_settings";
    public const string AccountLabelKey = "menu.bar_account";

    public override string ScreenName => "UpperBar";

    public override bool BlocksBoard => false;

    public override bool TakesKeyboard => false;

    protected override int DefaultSortingOrder => UpperMenuView.CanvasOrder;

    /// <summary>What the level line shows: the level, two spaces, the user name or "-".</summary>
    public string LevelText { get; private set; } = "";

    public bool OnlineShown { get; private set; }

    public string MenuLabel { get; private set; } = "";

    public string SettingsLabel { get; private set; } = "";

    public string AccountLabel { get; private set; } = "";

    public UpperMenuView? Bar => View as UpperMenuView;

    public override void Init(Scene.DispatcherScript dispatcher)
    {
        if (!ReferenceEquals(Disp, dispatcher))
        {
            if (Disp is not null)
            {
                Disp.ScreensChanged -= SyncButtons;
            }

            dispatcher.ScreensChanged += SyncButtons;
        }

        base.Init(dispatcher);
        RefreshLevelInfo();
    }

    /// <summary>
    /// What the bar says of the board: the level of the task on it ("Creator" in creator mode, nothing for a
    /// task that came without one), then the user's name when somebody is logged in.
    /// </summary>
    public static string BarText(GameModeType mode, int? taskLevel, string? userName)
    {
        var board = mode == GameModeType.Rededudude ? HexLocalization.Get("menu.creator_level")
            : taskLevel is { } level ? HexLocalization.Format("menu.level", "level", level) : "";
        return string.Join("  ", new[] { board, userName ?? "" }.Where(t => t.Length > 0));
    }

    public void RefreshLevelInfo()
    {
        if (Disp is null)
        {
            return;
        }

        Disp.MyGameSettings.ApplyLevelDefaults();
        var session = AuthSession.Instance;
        var name = session.IsLoggedIn ? session.CurrentUser?.username : null;
        LevelText = BarText(Disp.GameMode, Disp.GameControllerSCR?.TaskLevel, name);
        Bar?.SetLevelText(LevelText);
        RefreshOnlineStatusIcon();
        VantUiRuntime.Current?.RequestRedraw();
    }

    protected override void OnSettingChanged(Kolvane.Core.Config.SettingKey key)
    {
        if (key == Kolvane.Core.Config.SettingKey.CurrentGameLevel)
        {
            RefreshLevelInfo();
        }

        FollowTaskTimerSetting(key);
    }

    public void RefreshOnlineStatusIcon()
    {
        OnlineShown = GServerConnectivityService.IsOnline;
        Bar?.SetOnline(OnlineShown);
    }

    public override void ApplyLocalizedLabels()
    {
        MenuLabel = HexLocalization.Get(MenuLabelKey);
        SettingsLabel = HexLocalization.Get(SettingsLabelKey);
        AccountLabel = HexLocalization.Get(AccountLabelKey);
        base.ApplyLocalizedLabels();
        RefreshLevelInfo();
    }

    /// <summary>The bar acts only while nothing but the board (or the end-of-game overlay) is in front.</summary>
    public bool Acts => Disp is { } d && IsShown && d.ScreenKeysAllowed();

    public void MenuButtonClick()
    {
        if (Acts)
        {
            Disp!.Navigate(Scene.ScreenRequest.Menu);
        }
    }

    public void SettingsButtonClick()
    {
        if (Acts)
        {
            Disp!.Navigate(Scene.ScreenRequest.Settings);
        }
    }

    public void LoginProfileButtonClick()
    {
        if (Acts)
        {
            Disp!.Navigate(Scene.ScreenRequest.Account);
        }
    }

    protected override ScreenView CreateView() => new UpperMenuView(this);

    protected override void OnShowing()
    {
        Bar?.SetLevelText(LevelText);
        Bar?.SetOnline(OnlineShown);
        SyncButtons();
        StartTaskClock();
    }

    // The buttons show whether they act; each screen that opens or closes tells the scene root, which tells the bar.
    protected override void OnDestroy()
    {
        if (Disp is not null)
        {
            Disp.ScreensChanged -= SyncButtons;
        }

        base.OnDestroy();
    }

    private void SyncButtons() => Bar?.SetButtonsState(Acts, Disp?.LoginProfileControllerSCR?.IsAvailable == true);
}
