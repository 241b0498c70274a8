/*
 * Takes pictures of the games panel in its modes, in several languages and window sizes, and
 * asserts on what a picture cannot prove by itself. A PanelFixture seeds the store from the given
 * paths, the panel is opened in one mode, and frames are run before a picture so that the layout
 * is current. Language and style outlast a fixture, so the tests that change them set them back at
 * the end.
 */
using Kolvane.Core.Exchange;
using Kolvane.Game.Tests.Hosting;

namespace Kolvane.Game.Tests.Screens.GamesPanel;

[Collection(ScreenHostCollection.Name)]
public sealed class GamesPanelPictureTests(OffscreenScreenHost host)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Pictures_of_each_mode(int width, int height)
    {
        // A path with a slash at its end seeds an empty folder, the others seed games. The long
        // name is there to show how a row copes with it.
        using var p = new PanelFixture(host, width, height, "Rededudude/Puzzles/easy one", "Rededudude/Puzzles/a rather long name for a saved game that goes on", "Rededudude/mine", "Rededudude/import/");
        p.Panel.OpenForManage();
        p.F.Frames();
        // Row 0 is the Rededudude folder itself, so 1 is the first entry in it.
        p.Panel.ClickRow(1);
        p.F.Frames();
        p.F.Picture($"games-manage-{width}x{height}");

        p.Panel.ClosePanel();
        p.Panel.OpenForLoad((_, _) => { });
        p.F.Frames();
        p.F.Picture($"games-load-{width}x{height}");

        p.Panel.ClosePanel();
        // The solution kind is shown but cannot be chosen, which puts a disabled row into the
        // picture.
        p.Panel.OpenForSave("20260708_091502", (_, _) => "x", new SaveGameOptions { showTaskOnly = true, showWithState = true, showWithSolution = true, canSelect = k => k != GameSaveKind.WithSolution }, null, "hello", null);
        p.F.Frames();
        p.F.Picture($"games-save-{width}x{height}");

        // "mine" is already in the store, so the primary action has to ask before it overwrites;
        // that brings up the question for the last picture.
        p.Panel.NameFieldValue = "mine";
        p.Panel.Presenter.OnPrimary();
        p.F.Frames();
        p.F.Picture($"games-confirm-{width}x{height}");
        Assert.True(p.Panel.IsConfirmShown);
    }

    [Theory]
    [InlineData("de", 540, 960)]
    [InlineData("ru", 1080, 1920)]
    [InlineData("fr", 1280, 720)]
    [InlineData("it", 540, 960)]
    [InlineData("es", 540, 960)]
    public void The_panel_in_other_languages_and_sizes_keeps_its_texts_inside(string language, int width, int height)
    {
        using var p = new PanelFixture(host, width, height, "Rededudude/Rätsel/leicht", "Rededudude/mine");
        p.F.Disp.ApplyLanguage(language, persistSettings: false);
        p.Panel.OpenForSave("20260708_091502", (_, _) => "x", new SaveGameOptions { showTaskOnly = true, showWithState = true, canSelect = k => k == GameSaveKind.TaskOnly }, null, "hello", null);
        p.F.Frames();
        Assert.Equal(Kolvane.Core.Localization.HexLocalization.Get("panel.save_game"), p.View.Title!.Text);
        var root = p.View.Root!.ActualBounds.Width;
        // Two limits are checked per button: the label fits inside the button, and the button fits
        // inside the panel. A long translation could break either one.
        foreach (var button in new[] { p.View.NewFolderButton!, p.View.ShareButton!, p.View.CancelButton!, p.View.PrimaryButton! })
        {
            var label = Kolvane.Ui.Widgets.MyraWidgetTree.SelfAndDescendants(button).OfType<Myra.Graphics2D.UI.Label>().First();
            Assert.True(label.ActualBounds.Width <= button.ActualBounds.Width, button.Id + " label is wider than its button");
            Assert.True(button.ActualBounds.Width <= root, button.Id + " is wider than the panel");
        }

        p.F.Picture($"games-save-{language}-{width}x{height}");
        // The name is taken here as well, so the confirm box opens and its Yes label can be
        // checked in this language.
        p.Panel.NameFieldValue = "mine";
        p.Panel.Presenter.OnPrimary();
        p.F.Frames();
        Assert.Equal(Kolvane.Core.Localization.HexLocalization.Get("panel.confirm_yes"), Kolvane.Ui.Widgets.MyraWidgetTree.SelfAndDescendants(p.View.ConfirmYesButton!).OfType<Myra.Graphics2D.UI.Label>().First().Text);
        p.F.Picture($"games-confirm-{language}-{width}x{height}");
        p.F.Disp.ApplyLanguage("en", persistSettings: false);
    }

    [Fact]
    public void A_theme_change_while_open_recolours_the_rows_and_keeps_the_mode()
    {
        using var p = new PanelFixture(host, 540, 960, "Rededudude/g");
        p.Panel.OpenForLoad((_, _) => { });
        p.F.Frames();
        p.Panel.ClickRow(1);
        // Row 1 is the selected game, so this is the background of a selected row.
        var before = p.View.DrawnRows[1].Background;
        // Picks a style other than the current one; applying the same one again would prove
        // nothing.
        var other = Kolvane.Ui.Theme.VantUiStyleProvider.SupportedStyleCodes.First(c => c != Kolvane.Ui.Theme.VantUiStyleProvider.CurrentStyleCode);
        try
        {
            Kolvane.Ui.Theme.VantUiStyleProvider.ApplyStyleCode(other);
            Kolvane.Ui.Theme.VantUiStyleProvider.ApplyAndRefresh();
            p.F.Frames();
            // Compares the brush objects: a row that kept its old brush would still wear the old
            // colours.
            Assert.NotSame(before, p.View.DrawnRows[1].Background);
            Assert.Equal(Kolvane.Core.GamesTree.UserGamesTreeMode.Load, p.Panel.Mode);
            // Enabled together with the selected path shows that the picked game survived the
            // redraw and can be loaded at once.
            Assert.True(p.View.PrimaryButton!.Enabled);
            Assert.Equal("Rededudude/g", p.Panel.List.SelectedPath);
            p.F.Picture($"games-load-{other}-540x960");
        }
        finally
        {
            // The style is static state; left changed, it would colour the tests that follow.
            Kolvane.Ui.Theme.VantUiStyleProvider.ApplyStyleCode(Kolvane.Ui.Theme.VantUiStyleProvider.DefaultStyleCode);
            Kolvane.Ui.Theme.VantUiStyleProvider.ApplyAndRefresh();
        }
    }
}
