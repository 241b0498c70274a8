/*
 * Builds the menu's column of buttons, ties each one to a controller method, and keeps texts,
 * visibility and heights in step with the controller. On each show the base controller lays the
 * view out and applies the labels, then arrangeButtons calls ApplyArrangement, which sets the
 * button flags, refills the column and fits the heights, in that order. The view reads Labels and
 * PlayerArrangement from its owner, so the controller must set both before it calls
 * ApplyArrangement.
 */
using Kolvane.Core.Layout;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.Menu;

/// <summary>The menu's panel: a title and the action buttons in a scroll area, below the upper bar.</summary>
public sealed partial class MenuView(MenuControllerScript owner) : ScreenView("MenuCanvas", VantCanvasOrder.Screens)
{
    /// <summary>
    /// The column inside the scroll area; null until BuildContent has run, which the layout steps
    /// check for.
    /// </summary>
    private VerticalStackPanel? content;

    public Label? Title { get; private set; }

    public Button? NewGameButton { get; private set; }

    public Button? LoadGameButton { get; private set; }

    public Button? BackToGameButton { get; private set; }

    public Button? CreatorPlayerButton { get; private set; }

    public Button? SaveGameButton { get; private set; }

    public Button? ManageGamesButton { get; private set; }

    public Button? TutorialButton { get; private set; }

    public Button? AboutButton { get; private set; }

    public Button? KeysButton { get; private set; }

    public Button? QuitButton { get; private set; }

    /// <summary>
    /// Top to bottom order of the column, matching BuildContent. KeepOnlyShownInColumn refills the
    /// column from this list, so a button built but left out here would vanish from the menu.
    /// OfType drops the buttons not built yet.
    /// </summary>
    public IEnumerable<Button> Buttons => new[] { NewGameButton, LoadGameButton, BackToGameButton }.Concat(PlayerButtons).Concat(new[] { CreatorPlayerButton, SaveGameButton, ManageGamesButton, TutorialButton, KeysButton, AboutButton, QuitButton }).OfType<Button>();

    protected override (float Bottom, float Top) Band => (0f, UpperMenu.UpperMenuView.BandBottom);

    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "MenuPanel");
        var (_, column) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "MenuScroll", true, scope);
        content = column;
        Title = VantUgUiDialogScaffold.CreateTitle(column, "MenuTitle", "", m);
        NewGameButton = Add("B_NewGame", owner.NewGame);
        LoadGameButton = Add("B_LoadGame", owner.LoadGame);
        BackToGameButton = Add("B_BackToGame", owner.BackToGame);
        BuildPlayerBlock(column, scope, m);
        CreatorPlayerButton = Add("B_CreatorPlayer", owner.ToCreatorPlayer);
        SaveGameButton = Add("B_SaveGame", owner.SaveGame);
        ManageGamesButton = Add("B_ManageGames", owner.ManageGames);
        TutorialButton = Add("B_Tutorial", owner.ShowTutorial);
        // Help for the player.
        KeysButton = Add("B_Keys", owner.ShowKeyHelp);
        AboutButton = Add("B_About", owner.ShowAbout);
        QuitButton = Add("B_Quit", owner.Quit);
        // New Game is a steady first focus, since no arrangement hides or disables it.
        scope.SetFirstFocus(MyraDialogControl.For(NewGameButton));

        // Buttons start with an empty text; ApplyLabels fills it in.
        Button Add(string name, Action action) => VantUgUiDialogScaffold.CreateActionButton(column, name, "", action, m, scope);
    }

    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        // The fit comes last so that the shared metrics cannot overwrite the heights it sets.
        VantUgUiDialogScaffold.ApplyDialogMetrics(content, metrics);
        FitButtonsToBand();
    }

    // Every shown button stays within the band without scrolling: when the column would run past its foot, the
    // buttons grow shorter together (never below three fifths of their height; below that the column scrolls).
    private void FitButtonsToBand()
    {
        if (content is null)
        {
            return;
        }

        var m = Metrics;
        // Hidden buttons take no share of the room and keep their old height until they are shown
        // and fitted again.
        var shown = Buttons.Where(b => b.Visible).ToList();
        if (shown.Count == 0)
        {
            return;
        }

        // Window height over canvas scale gives canvas units, and BandBottom takes the band's
        // share: 1080 at scale 1.5 is 720 units, times the share. The lower limit on the scale
        // prevents a division by zero.
        var canvasHeight = VantUiRuntimeScreen.WindowHeight / MathF.Max(VantUiRuntimeScreen.CanvasScale, 0.0001f) * UpperMenu.UpperMenuView.BandBottom;
        // Title and n buttons have n gaps between them; one more spacing is taken off as well.
        var room = canvasHeight - m.PanelPaddingTop - m.PanelPaddingBottom - m.TitleRowHeight - (shown.Count + 1) * m.Spacing;
        // With a ButtonHeight of 40 and ten buttons, a room of 360 gives 36, a room of 600 is
        // capped at 40, and a room of 200, or a negative one, stops at 24.
        var height = Math.Clamp(room / shown.Count, m.ButtonHeight * 0.6f, m.ButtonHeight);
        foreach (var button in shown)
        {
            button.Height = VantUgUiDialogScaffold.Round(height);
        }
    }

    public override void ApplyLabels()
    {
        if (Title is not null)
        {
            Title.Text = owner.Labels.Title;
        }

        var l = owner.Labels;
        VantUgUiDialogScaffold.SetButtonLabel(NewGameButton, l.NewGame);
        VantUgUiDialogScaffold.SetButtonLabel(LoadGameButton, l.LoadGame);
        VantUgUiDialogScaffold.SetButtonLabel(BackToGameButton, l.BackToGame);
        VantUgUiDialogScaffold.SetButtonLabel(CreatorPlayerButton, l.CreatorPlayer);
        VantUgUiDialogScaffold.SetButtonLabel(SaveGameButton, l.SaveGame);
        VantUgUiDialogScaffold.SetButtonLabel(ManageGamesButton, l.ManageGames);
        VantUgUiDialogScaffold.SetButtonLabel(TutorialButton, l.Tutorial);
        VantUgUiDialogScaffold.SetButtonLabel(AboutButton, l.About);
        VantUgUiDialogScaffold.SetButtonLabel(KeysButton, l.Keys);
        VantUgUiDialogScaffold.SetButtonLabel(QuitButton, l.Quit);
        ApplyPlayerLabels();
    }

    /// <summary>Usable and shown states from the controller's arrangement.</summary>
    public void ApplyArrangement(MenuArrangement a)
    {
        Set(BackToGameButton, true, a.BackToGameUsable);
        // Hidden without a games panel; with one, shown but disabled while there is nothing to
        // save.
        Set(SaveGameButton, a.GamesPanelAvailable, a.SaveGameUsable);
        Set(LoadGameButton, a.GamesPanelAvailable, true);
        Set(ManageGamesButton, a.GamesPanelAvailable, true);
        Set(TutorialButton, a.TutorialAvailable, true);
        Set(AboutButton, a.AboutAvailable, true);
        Set(KeysButton, a.KeyHelpAvailable, true);
        ApplyPlayerArrangement(owner.PlayerArrangement);
        KeepOnlyShownInColumn();
        FitButtonsToBand();
        // arrangeButtons replaces Labels without calling ApplyLabels, and this is the one text
        // that changes with the mode, so it is set again here.
        VantUgUiDialogScaffold.SetButtonLabel(CreatorPlayerButton, owner.Labels.CreatorPlayer);
        VantUiRuntime.Current?.RequestRedraw();
    }

    // A hidden widget still takes the column's spacing: hidden buttons leave the column and come back in order.
    private void KeepOnlyShownInColumn()
    {
        if (content is null || Title is null)
        {
            return;
        }

        // The title is not in Buttons, so it is put first here or clearing the column would lose
        // it.
        var wanted = new List<Widget> { Title };
        wanted.AddRange(Buttons.Where(b => b.Visible));
        // The column is rebuilt only when its widgets or their order differ, so a repeated
        // arrangement leaves it untouched.
        if (!content.Widgets.SequenceEqual(wanted))
        {
            content.Widgets.Clear();
            foreach (var w in wanted)
            {
                content.Widgets.Add(w);
            }
        }
    }

    private static void Set(Button? button, bool shown, bool usable)
    {
        if (button is null)
        {
            return;
        }

        button.Visible = shown;
        button.Enabled = usable;
    }
}
