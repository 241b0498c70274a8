namespace Kolvane.Ui.Layout;

internal static class VantScaffoldRounding
{
    /// <summary>Layout sizes are whole units, halves to even.</summary>
    public static int Round(float value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
