/*
 * Opens About and the tutorial from the menu and checks that closing them leads back to it. Each
 * test starts as a returning player, shows the menu, clicks one of its buttons and then drives the
 * overlay by keyboard or mouse. Document links open the viewer on top of About, while the guide
 * goes to the browser through the recording shell. The overlays lie over each other, so the tests
 * also check who has the focus after each one closes.
 */
using Kolvane.Core.FirstRun;
using Kolvane.Core.Legal;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

[Collection(ScreenHostCollection.Name)]
public sealed class MenuOverlayTests(OffscreenScreenHost host)
{
    [Fact]
    public void The_menus_About_shows_the_version_and_its_document_links_open_in_the_game_and_give_the_focus_back()
    {
        using var f = FirstStart(host, returningPlayer: true);
        // The guide is at index 3 only because a site is set; with empty release settings the box
        // has just three links.
        using var site = ReleaseSite.Use("PRODUCT_WEB_SITE_BASE=https://games.test\n");
        f.Disp.MenuControllerSCR!.Show();
        f.Step();
        f.Click(f.Disp.MenuControllerSCR.Panel!.AboutButton!);
        var about = About(f);
        Assert.True(about.IsShown);
        Assert.Equal("Screen: About shown", f.ShownLines[^1]);
        var view = about.Widgets!;
        Assert.Contains("Version " + BuildInfo.VersionLabel, view.Paragraphs[0].Markup);
        Assert.Contains("Build " + BuildInfo.BuildLabel, view.Paragraphs[0].Markup);
        Assert.Contains(view.Paragraphs, p => p.Markup.Contains("MonoGame, SDL2", StringComparison.Ordinal));
        Assert.Same(view.CloseButton, Focused());

        // The first link (the licence) by keyboard: Tab from Close wraps to the first control.
        f.Press(KeyCode.Tab);
        Assert.Same(view.Links[0], Focused());
        f.Press(KeyCode.Return);
        var viewer = Viewer(f);
        Assert.True(viewer.IsShown);
        Assert.Equal(LegalDocumentType.Eula, viewer.DocumentType);
        f.Press(KeyCode.Escape);
        // Escape closed only the viewer: About is still open underneath, with the focus on the
        // link that was followed.
        Assert.Same(view.Links[0], Focused());

        // The licences of the libraries, by mouse.
        f.Click(view.Links[^1]);
        // The same viewer is used again, so its document type and text must have changed from the
        // licence agreement to the library licences.
        Assert.Equal(LegalDocumentType.Licenses, viewer.DocumentType);
        Assert.Contains("Microsoft Public License", viewer.Text);
        f.Click(viewer.Widgets!.CloseButton!);

        // The guide is a web page: the browser opens it.
        f.Click(view.Links[3]);
        Assert.Equal([ApplicationSettings.GameGuideUrl], Shell.OpenedUrls);
        // A web link must not open the viewer as well. The single recorded address also shows that
        // the two documents before it never reached the browser.
        Assert.False(viewer.IsShown);

        f.Press(KeyCode.Escape);
        Assert.False(about.IsShown);
        // Closing About leaves the menu as it was; it stays open below its overlays.
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
    }

    [Fact]
    public void The_menus_How_to_play_opens_the_tutorial_on_its_first_page_and_skip_goes_back_to_the_menu()
    {
        using var f = FirstStart(host, returningPlayer: true);
        f.Disp.MenuControllerSCR!.Show();
        f.Step();
        f.Click(f.Disp.MenuControllerSCR.Panel!.TutorialButton!);
        var tutorial = Tutorial(f);
        Assert.True(tutorial.IsShown);
        Assert.Equal("Screen: Tutorial shown", f.ShownLines[^1]);
        Assert.Equal(0, tutorial.Pager.Index);
        Assert.Equal(TutorialPictures.Pages[0], tutorial.Widgets!.Picture!.Cells);
        f.Press(KeyCode.RightArrow);
        // The index counts from zero, so one press of the right arrow shows the second page, and
        // the left arrow goes back to 0.
        Assert.Equal(1, tutorial.Pager.Index);
        // The caption carries formatting tags, so they are stripped before the plain sum is
        // compared.
        Assert.Equal("3 + 5 = 8", Kolvane.Ui.RichText.RichTextMarkup.StripTags(tutorial.Widgets.Caption!.Markup));
        f.Press(KeyCode.LeftArrow);
        Assert.Equal(0, tutorial.Pager.Index);
        f.Press(KeyCode.Escape);
        Assert.False(tutorial.IsShown);
        Assert.True(f.Disp.MenuControllerSCR.IsShown);
        // A visible menu is not enough: the closed tutorial must also have given up its input
        // scope, or the keys would not reach the menu.
        Assert.Same(f.Disp.MenuControllerSCR.InputScope, Kolvane.Ui.Input.VantDialogInputHub.Instance!.Top);
    }
}
