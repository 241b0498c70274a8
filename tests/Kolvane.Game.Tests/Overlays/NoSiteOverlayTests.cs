/*
 * Checks how the links of the About box and the viewer's browser button depend on the web
 * addresses a release names. ReleaseSite.Use puts release settings in force for one test and is
 * disposed at its end. Each test then opens About from the menu, follows links and reads from the
 * recording shell which addresses went to the browser. The three cases are no address at all, a
 * project page only, and a product site.
 */
using Kolvane.Core.Legal;
using Kolvane.Game.Tests.Hosting;
using Kolvane.Platform;
using static Kolvane.Game.Tests.Overlays.OverlayFixture;

namespace Kolvane.Game.Tests.Overlays;

/// <summary>A release that names no product web site: no link leads to a page that is not there.</summary>
[Collection(ScreenHostCollection.Name)]
public sealed class NoSiteOverlayTests(OffscreenScreenHost host)
{
    [Fact]
    public void The_about_box_offers_only_the_documents_which_open_in_the_game_and_the_viewer_no_browser()
    {
        using var f = FirstStart(host, returningPlayer: true);
        // Empty settings, so neither a product site nor a project page is named.
        using var site = ReleaseSite.Use("");
        f.Disp.MenuControllerSCR!.Show();
        f.Step();
        f.Click(f.Disp.MenuControllerSCR.Panel!.AboutButton!);
        var view = About(f).Widgets!;
        Assert.Equal(3, view.Links.Count);
        var viewer = Viewer(f);
        foreach (var i in new[] { 0, 1, 2 })
        {
            f.Click(view.Links[i]);
            Assert.True(viewer.IsShown);
            Assert.False(viewer.Widgets!.BrowserButton!.Visible);
            // Calls the action although its button is hidden. The empty list of opened addresses
            // below shows that it does nothing without a site.
            viewer.OpenInBrowser();
            f.Click(viewer.Widgets.CloseButton!);
        }

        Assert.Empty(Shell.OpenedUrls);
        // The text of the box is checked as well as its links, since a bare address in a paragraph
        // would also lead nowhere.
        Assert.DoesNotContain(view.Paragraphs, p => p.Markup.Contains("http", StringComparison.Ordinal));
    }

    [Fact]
    public void The_about_box_names_the_project_page_when_the_release_has_one_and_the_browser_opens_it()
    {
        using var f = FirstStart(host, returningPlayer: true);
        using var site = ReleaseSite.Use("PROJECT_URL=https://code.test/kolvane\n");
        f.Disp.MenuControllerSCR!.Show();
        f.Step();
        f.Click(f.Disp.MenuControllerSCR.Panel!.AboutButton!);
        var view = About(f).Widgets!;
        // The project page is the fourth link beside the three documents and stands at index 2, so
        // the last document moves to index 3.
        Assert.Equal(4, view.Links.Count);
        f.Click(view.Links[2]);
        Assert.Equal(["https://code.test/kolvane"], Shell.OpenedUrls);
        // The project page is not a shipped document, so only the browser opens and not the
        // viewer.
        Assert.False(Viewer(f).IsShown);
    }

    [Fact]
    public void With_a_site_the_viewer_offers_the_documents_web_page()
    {
        using var f = FirstStart(host, returningPlayer: true);
        using var site = ReleaseSite.Use("PRODUCT_WEB_SITE_BASE=https://games.test\n");
        f.Disp.MenuControllerSCR!.Show();
        f.Step();
        f.Click(f.Disp.MenuControllerSCR.Panel!.AboutButton!);
        f.Click(About(f).Widgets!.Links[1]);
        var viewer = Viewer(f);
        Assert.True(viewer.Widgets!.BrowserButton!.Visible);
        f.Click(viewer.Widgets.BrowserButton);
        Assert.Equal([ApplicationSettings.GetPrivacyPolicyUrl("en")], Shell.OpenedUrls);
        // The line above takes its expected value from GetPrivacyPolicyUrl; the literal prefix
        // ties the address to the base set in this test.
        Assert.StartsWith("https://games.test/kolvane/legal/", Shell.OpenedUrls[0]);
    }
}
