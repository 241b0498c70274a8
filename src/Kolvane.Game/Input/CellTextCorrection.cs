namespace Kolvane.Game.Input;

/// <summary>Turns what was typed into a cell into the text of an integer (or "-" while only a sign was typed).</summary>
public static class CellTextCorrection
{
    public static string correctTextForInteger(string? text, bool allowMinus, int maxDigits)
    {
        switch (text)
        {
            case null or "":
                return "";
            case "-":
                return allowMinus ? "-" : "";
            case "--":
                return "";
            case "-0":
                return "0";
            case "0-":
                return allowMinus ? "-" : "0";
        }

        var t = text;
        if (t[^1] == '-')
        {
            // A second minus removes the sign; a minus after digits negates the number.
            t = t[0] == '-' ? t[1..^1] : "-" + t[..^1];
        }

        var negative = false;
        if (t.Length > 0 && t[0] == '-')
        {
            negative = true;
            t = t[1..];
        }

        // The last digits typed are kept.
        var max = Math.Max(maxDigits, 1);
        if (t.Length > max)
        {
            t = t[^max..];
        }

        while (t.Length >= 2 && t[0] == '0')
        {
            t = t[1..];
        }

        if (t.Length == 0)
        {
            return negative && allowMinus ? "-" : "";
        }

        if (t[0] == '0')
        {
            return negative && allowMinus ? "-" : "0";
        }

        return negative ? "-" + t : t;
    }
}
