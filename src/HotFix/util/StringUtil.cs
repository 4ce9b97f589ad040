namespace HotFix_Orvane;

/// <summary>Text cutting helpers.</summary>
public static class StringUtil
{
    /// <summary>
    /// The part of <paramref name="str"/> before occurrence number <paramref name="cIndex"/> (from 0)
    /// of <paramref name="c"/>; with fewer occurrences the cut is at the last one, with none (or a
    /// negative index) the whole text.
    /// </summary>
    public static string SubstringIndexOf(string str, char c, int cIndex)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (cIndex < 0)
        {
            return str;
        }

        var cut = -1;
        var position = -1;
        for (var occurrence = 0; occurrence <= cIndex; occurrence++)
        {
            position = str.IndexOf(c, position + 1);
            if (position < 0)
            {
                break;
            }

            cut = position;
        }

        return cut < 0 ? str : str[..cut];
    }
}
