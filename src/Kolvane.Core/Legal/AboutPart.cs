namespace Kolvane.Core.Legal;

/// <summary>A piece of the about text: a paragraph of label markup, or a link (address and label).</summary>
public sealed record AboutPart(string? Markup, string? Url, string? Label)
{
    public bool IsLink => Url is not null;

    public static AboutPart Text(string markup) => new(markup, null, null);

    public static AboutPart Link(string url, string label) => new(null, url, label);
}
