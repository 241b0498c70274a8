using Myra.Graphics2D.UI;

namespace Kolvane.Ui.Widgets;

/// <summary>
/// Text that is not markup: a label reads "/n" and "/c[red]" as formatting commands, so a path, a name or a message
/// typed by someone goes through here and shows exactly as it was written (each "/" doubled, which the label
/// reads as one plain slash).
/// </summary>
public static class VantPlainText
{
    public static string Escape(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace("/", "//", StringComparison.Ordinal);

    public static void Set(Label? label, string? text)
    {
        if (label is not null)
        {
            label.Text = Escape(text);
        }
    }
}
