/*
 * Checks how the text of the release settings turns into the product site, share links, project
 * page, document addresses and game server. Each test loads a settings text from memory into
 * static configuration and then reads the values through the classes that use them, such as
 * GameShareCodec, AboutBody and GServerAPIConfig. That configuration is shared by the whole
 * process, so it is reset after each test.
 */
using Kolvane.Core.Auth;
using Kolvane.Core.Exchange;
using Kolvane.Core.Legal;
using Kolvane.Core.Localization;
using Kolvane.Platform.Testing;

namespace Kolvane.Core.Tests.Exchange;

/// <summary>The release settings: where links point, and that a build naming nothing links nowhere dead.</summary>
public sealed class ReleaseSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes an instance for each test case, so settings loaded by one case do
    /// not reach the next.
    /// </summary>
    public void Dispose()
    {
        ReleaseSettings.Reset();
        GServerAPIConfig.Reset();
    }

    /// <summary>
    /// A null argument leaves the resource out, while an empty string adds a resource without
    /// lines; the server cases depend on a missing file being different from one with an empty
    /// setting.
    /// </summary>
    private static MemoryResources Resources(string? settings, string? gserver = null)
    {
        var r = new MemoryResources();
        if (settings is not null)
        {
            r.Texts[ReleaseSettings.ResourceName] = settings;
        }

        if (gserver is not null)
        {
            r.Texts[GServerAPIConfig.ResourceName] = gserver;
        }

        return r;
    }

    [Fact]
    public void The_file_in_the_repository_names_no_placeholder_and_no_site()
    {
        // Reads the copy beside the test assembly, so the resources folder has to be copied there
        // by the build.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", ReleaseSettings.ResourceName));
        Assert.DoesNotContain("kolvane.example", text);
        ReleaseSettings.Load(Resources(text));
        Assert.Equal("", GameShareCodec.ProductWebSiteBase);
        Assert.Equal("", ReleaseSettings.ProjectUrl);
        Assert.False(ApplicationSettings.HasProductSite);
        // Left out there, the developers' server file decides; a release writes the line.
        Assert.Null(ReleaseSettings.Value(text, "API_BASE_URL"));
    }

    /// <summary>
    /// The share prefix uses SHARE_LINK_BASE first, then the product site, and without either the
    /// kolvane scheme. With the site games.test and the share base play.test, links start at
    /// play.test while the site stays games.test. A slash at the end is dropped, a line starting
    /// with "#" is ignored, and spaces around key and value do not count. An address with a user
    /// name and password is treated as unset.
    /// </summary>
    public static TheoryData<string, string, string, string> Addresses => new()
    {
        // settings text, product site, share prefix, project page
        { "", "", "kolvane:play?g=", "" },
        { "PRODUCT_WEB_SITE_BASE=https://games.test/\n", "https://games.test", "https://games.test/kolvane/play?g=", "" },
        { "PRODUCT_WEB_SITE_BASE=https://games.test\nSHARE_LINK_BASE=https://play.test\n", "https://games.test", "https://play.test/kolvane/play?g=", "" },
        { "SHARE_LINK_BASE=https://play.test\nPROJECT_URL=https://code.test/kolvane\n", "", "https://play.test/kolvane/play?g=", "https://code.test/kolvane" },
        // Not a plain web origin: as if unset.
        { "PRODUCT_WEB_SITE_BASE=javascript:alert(1)\nPROJECT_URL=file:///etc/passwd\n", "", "kolvane:play?g=", "" },
        { "PRODUCT_WEB_SITE_BASE=https://user:pw@games.test\n", "", "kolvane:play?g=", "" },
        { "# PRODUCT_WEB_SITE_BASE=https://games.test\n  PROJECT_URL = https://code.test \n", "", "kolvane:play?g=", "https://code.test" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_address_comes_from_its_line_or_is_none(string settings, string site, string sharePrefix, string project)
    {
        // Loading replaces the static settings, and the three values are then read where the rest
        // of the program reads them.
        ReleaseSettings.Load(Resources(settings));
        Assert.Equal(site, GameShareCodec.ProductWebSiteBase);
        Assert.Equal(sharePrefix, GameShareCodec.ShareUrlPrefix);
        Assert.Equal(project, ReleaseSettings.ProjectUrl);
    }

    [Fact]
    public void Without_a_site_a_share_link_is_a_kolvane_link_that_reads_back()
    {
        ReleaseSettings.Load(Resources(""));
        const string json = "{\"t\":[[4,3,5]],\"s\":[[4,1,2],[4,2,3]]}";
        // With no web address the link must still decode to the same JSON, and the export must
        // still recognise it as a link when choosing the file extension.
        var link = GameShareCodec.BuildShareUrl(json);
        Assert.StartsWith("kolvane:play?g=", link);
        Assert.True(GameShareCodec.TryDecodeToJson(link, out var back, out _));
        Assert.Equal(json, back);
        Assert.Equal(GamePayloadFile.UrlExportExtension, GamePayloadFile.GetExportExtension(link));
    }

    [Fact]
    public void Without_a_site_the_about_box_has_no_web_link_and_documents_open_in_the_game()
    {
        // The labels in the about text come from the current language, so it is set before the
        // body is built.
        HexLocalization.Initialize("en");
        ReleaseSettings.Load(Resources(""));
        var links = AboutBody.Parts().Where(p => p.IsLink).ToList();
        Assert.Equal(3, links.Count);
        // Each remaining link must parse as a document address, which is what lets the game open
        // it itself and not in a browser.
        Assert.All(links, l => Assert.True(ApplicationSettings.TryParseDocumentUrl(l.Url, out _, out _), l.Url));
        Assert.DoesNotContain("about.website_hint", AboutBody.Build());
        Assert.DoesNotContain(HexLocalization.Get("about.button.website"), AboutBody.Build());
        Assert.Null(ApplicationSettings.WebDocumentUrl(LegalDocumentType.Eula, "en"));
    }

    [Fact]
    public void Without_a_site_the_about_box_names_the_project_page_when_the_release_has_one()
    {
        HexLocalization.Initialize("en");
        ReleaseSettings.Load(Resources("PROJECT_URL=https://code.test/kolvane\n"));
        // Links that name a document are filtered out, so what is left is the set of true web
        // links, and that must be the project page alone.
        var web = AboutBody.Parts().Where(p => p.IsLink && !ApplicationSettings.TryParseDocumentUrl(p.Url, out _, out _)).ToList();
        Assert.Equal(["https://code.test/kolvane"], web.Select(p => p.Url));
        Assert.Equal(HexLocalization.Get("about.button.project"), web[0].Label);
        Assert.Contains(LegalMarkup.BuildTmpLink("https://code.test/kolvane", HexLocalization.Get("about.button.project")), AboutBody.Build());
    }

    [Fact]
    public void With_a_site_the_documents_have_web_pages_that_still_open_in_the_game()
    {
        using var site = ProductSite.Use();
        var url = ApplicationSettings.WebDocumentUrl(LegalDocumentType.Privacy, "de");
        Assert.Equal(ProductSite.Base + "/kolvane/legal/privacy_de.html", url);
        // The web address must parse back to the same type and language, or clicking it in the
        // game would no longer open the built-in document.
        Assert.True(ApplicationSettings.TryParseDocumentUrl(url, out var type, out var code));
        Assert.Equal((LegalDocumentType.Privacy, "de"), (type, code));
        // The two documents, the game's page, its guide and the licences.
        Assert.Equal(5, AboutBody.Parts().Count(p => p.IsLink));
    }

    /// <summary>
    /// A line in the release settings beats the gserver_api file even when its value is empty:
    /// "API_BASE_URL=" switches the server off although the file names one. Only a missing line
    /// lets the file decide, and the environment beats both. An ftp address counts as configured
    /// but not usable, so the two flags can differ.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, bool, string> Servers => new()
    {
        // release settings, gserver_api, environment: configured, usable, base
        { null, "API_BASE_URL=http://127.0.0.1:8080/api/v1\n", null, true, true, "http://127.0.0.1:8080/api/v1" },
        { "API_BASE_URL=\n", "API_BASE_URL=http://127.0.0.1:8080/api/v1\n", null, false, false, "" },
        { "API_BASE_URL=https://play.test/api/v1/\n", "API_BASE_URL=http://127.0.0.1:8080/api/v1\n", null, true, true, "https://play.test/api/v1" },
        { "API_BASE_URL=\n", null, "https://mine.test/api/v1", true, true, "https://mine.test/api/v1" },
        { "API_BASE_URL=ftp://play.test/api/v1\n", null, null, true, false, "ftp://play.test/api/v1" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_release_names_its_server_or_none_and_the_environment_still_wins(string? settings, string? gserver, string? env, bool configured, bool usable, string baseUrl)
    {
        // The environment value is passed as an argument, so the test does not touch the variables
        // of the real process.
        GServerAPIConfig.LoadFromResources(Resources(settings, gserver), env);
        Assert.Equal((configured, usable, baseUrl), (GServerAPIConfig.IsConfigured, GServerAPIConfig.IsUsable, GServerAPIConfig.BaseUrl));
    }
}
