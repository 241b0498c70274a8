/*
 * Assembles the about box's text from dictionary texts, build information and addresses, in two
 * forms that share the small markup helpers at the end. Build appends everything to one string and
 * spaces it with line feeds; Parts hands back a list in which links stand apart from the text and
 * the gaps around them are left to the view. The order of sections and the choice of site or
 * project links are written out in both, so a change to one has to be repeated in the other.
 * Nothing is cached: a call reads the language and settings again, so text built earlier keeps its
 * old language.
 */
using System.Text;
using Kolvane.Core.Exchange;
using Kolvane.Core.FirstRun;
using Kolvane.Core.Localization;

namespace Kolvane.Core.Legal;

/// <summary>The about box's text in the current language: name, version, the documents, the guide, credits, licences.</summary>
public static class AboutBody
{
    public const string DimColor = "#C8C8CC";

    /// <summary>The libraries the game ships, named in the licences section (the texts are in the licences document).</summary>
    public static IReadOnlyList<string> ShippedLibraries { get; } =
        [".NET", "MonoGame", "SDL2", "OpenAL Soft", "Myra", "FontStashSharp", "StbImageSharp", "StbTrueTypeSharp", "NVorbis"];

    public static string Build()
    {
        // Reading the code does not load the dictionaries, but the first text lookup does, with
        // English. The code is "en" until then, so addresses and texts still agree.
        var language = HexLocalization.CurrentLanguageCode;
        var sb = new StringBuilder();
        sb.Append("<size=115%><b>KOLVANE</b></size>").Append("\n\n");
        sb.Append(Dim(HexLocalization.Format("about.version_line", "version", BuildInfo.VersionLabel))).Append('\n');
        sb.Append(Dim(HexLocalization.Format("about.build_line", "build", BuildInfo.BuildLabel))).Append("\n\n");

        // The two documents, each for the current language.
        sb.Append(LegalMarkup.BuildTmpLink(ApplicationSettings.GetEulaUrl(language), HexLocalization.Get("about.button.eula")));
        sb.Append('\n');
        sb.Append(LegalMarkup.BuildTmpLink(ApplicationSettings.GetPrivacyPolicyUrl(language), HexLocalization.Get("about.button.privacy")));
        // Leaves one blank line before whatever comes next. The optional section below ends with
        // the same two line feeds, so the credits title is spaced alike whether or not that
        // section appears.
        sb.Append("\n\n");

        // The game's page and its guide where the release names a site; else the project's page, if it names one.
        if (ApplicationSettings.HasProductSite)
        {
            sb.Append(SectionTitle("about.section.game_guide"));
            sb.Append(Paragraph("about.website_hint"));
            sb.Append(Link(ApplicationSettings.GameWebPageUrl, "about.button.website"));
            sb.Append(Paragraph("about.guide_hint"));
            sb.Append(Link(ApplicationSettings.GameGuideUrl, "about.button.guide"));
            sb.Append("\n\n");
        }
        else if (ReleaseSettings.ProjectUrl.Length > 0)
        {
            sb.Append(SectionTitle("about.section.game_guide"));
            sb.Append(Link(ReleaseSettings.ProjectUrl, "about.button.project"));
            sb.Append("\n\n");
        }

        sb.Append(SectionTitle("about.section.credits"));
        sb.Append(Paragraph("about.credits.idea"));
        sb.Append(Paragraph("about.credits.development"));
        sb.Append(Paragraph("about.credits.engine"));
        sb.Append(Paragraph("about.credits.thanks"));
        sb.Append("\n\n");

        sb.Append(SectionTitle("about.section.licenses"));
        // The hint needs its library names filled in, so it goes through Format and adds by hand
        // the line feed that Paragraph would have put in front.
        sb.Append('\n').Append(HexLocalization.Format("about.licenses_hint", "libraries", string.Join(", ", ShippedLibraries)));
        // The lookup returns null only for unknown types, and Licenses is a known one, hence the
        // "!". The language is ignored for this type: the address is that of the English page.
        sb.Append(Link(ApplicationSettings.GetDocumentUrl(LegalDocumentType.Licenses, language)!, "about.button.licenses"));
        return sb.ToString();
    }

    /// <summary>
    /// The same text in pieces: paragraphs of label markup and the links between them, so a view can make each
    /// link a control of its own. Joined, the pieces read like <see cref="Build"/>.
    /// </summary>
    public static IReadOnlyList<AboutPart> Parts()
    {
        var language = HexLocalization.CurrentLanguageCode;
        var parts = new List<AboutPart>
        {
            AboutPart.Text("<size=115%><b>KOLVANE</b></size>\n\n"
                + Dim(HexLocalization.Format("about.version_line", "version", BuildInfo.VersionLabel)) + "\n"
                + Dim(HexLocalization.Format("about.build_line", "build", BuildInfo.BuildLabel))),
            AboutPart.Link(ApplicationSettings.GetEulaUrl(language), HexLocalization.Get("about.button.eula")),
            AboutPart.Link(ApplicationSettings.GetPrivacyPolicyUrl(language), HexLocalization.Get("about.button.privacy")),
        };
        if (ApplicationSettings.HasProductSite)
        {
            parts.Add(AboutPart.Text(SectionTitle("about.section.game_guide") + Paragraph("about.website_hint")));
            parts.Add(AboutPart.Link(ApplicationSettings.GameWebPageUrl, HexLocalization.Get("about.button.website")));
            // Plain Get instead of Paragraph: this text opens a piece of its own, so a leading
            // line feed would show as an empty line.
            parts.Add(AboutPart.Text(HexLocalization.Get("about.guide_hint")));
            parts.Add(AboutPart.Link(ApplicationSettings.GameGuideUrl, HexLocalization.Get("about.button.guide")));
        }
        else if (ReleaseSettings.ProjectUrl.Length > 0)
        {
            // The title stands alone because the project link has no hint text.
            parts.Add(AboutPart.Text(SectionTitle("about.section.game_guide")));
            parts.Add(AboutPart.Link(ReleaseSettings.ProjectUrl, HexLocalization.Get("about.button.project")));
        }

        parts.Add(AboutPart.Text(SectionTitle("about.section.credits") + Paragraph("about.credits.idea") + Paragraph("about.credits.development")
            + Paragraph("about.credits.engine") + Paragraph("about.credits.thanks")));
        parts.Add(AboutPart.Text(SectionTitle("about.section.licenses") + "\n"
            + HexLocalization.Format("about.licenses_hint", "libraries", string.Join(", ", ShippedLibraries))));
        parts.Add(AboutPart.Link(ApplicationSettings.GetDocumentUrl(LegalDocumentType.Licenses, language)!, HexLocalization.Get("about.button.licenses")));
        return parts;
    }

    private static string Dim(string text) => "<color=" + DimColor + ">" + text + "</color>";

    /// <summary>
    /// Takes a dictionary key, where Dim takes finished text. It adds no line feeds, so what
    /// follows must bring its own, as Paragraph and Link do.
    /// </summary>
    private static string SectionTitle(string key) => "<color=" + LegalMarkup.LinkColor + "><b>" + HexLocalization.Get(key) + "</b></color>";

    private static string Paragraph(string key) => "\n" + HexLocalization.Get(key);

    private static string Link(string url, string key) => "\n" + LegalMarkup.BuildTmpLink(url, HexLocalization.Get(key));
}
