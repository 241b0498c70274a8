/*
 * Combinable flags whose values, 0 to 3, index the face arrays in UiFonts.
 */
namespace Kolvane.Ui.Fonts;

[Flags]
public enum UiFontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
}
