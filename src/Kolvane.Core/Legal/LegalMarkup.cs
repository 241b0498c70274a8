namespace Kolvane.Core.Legal;

/// <summary>The label markup of links in legal texts and the about box.</summary>
public static class LegalMarkup
{
    public const string LinkColor = "#88CCFF";

    /// <summary>An underlined link, as the agreement and the about box show it.</summary>
    public static string BuildTmpLink(string url, string label) =>
        "<link=\"" + url + "\"><color=" + LinkColor + "><u>" + label + "</u></color></link>";

    /// <summary>A link without underline, as links inside a converted document show.</summary>
    public static string FormatLink(string url, string label) =>
        "<link=\"" + url + "\"><color=" + LinkColor + ">" + label + "</color></link>";
}
