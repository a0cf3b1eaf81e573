using System.Globalization;

namespace Ippon.Game;

/// <summary>
/// Balances and prices as the player reads them: digits grouped in threes ("1 234 567"), or, where a
/// box is small, shortened to three figures ("123K", "12.3M", "2.14B"). A shortened figure is cut,
/// never rounded up, so the screen never shows more than the player has.
/// </summary>
public static class NumberText
{
    /// <summary>Below this a number is shown whole (grouped); from here on it is shortened.</summary>
    public const long ShortFrom = 100_000;

    /// <summary>Digits in groups of three from five digits on ("12 345"); four digits stay together ("1234").</summary>
    public static string Grouped(long value)
    {
        if (value > -10_000 && value < 10_000) return value.ToString(CultureInfo.InvariantCulture);
        var nf = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        nf.NumberGroupSeparator = " ";
        return value.ToString("#,0", nf);
    }

    public static string Short(long value)
    {
        if (value < 0) return "-" + Short(value == long.MinValue ? long.MaxValue : -value);
        if (value < ShortFrom) return Grouped(value);
        (long unit, string suffix) = value >= 1_000_000_000_000 ? (1_000_000_000_000L, "T")
            : value >= 1_000_000_000 ? (1_000_000_000L, "B")
            : value >= 1_000_000 ? (1_000_000L, "M") : (1_000L, "K");
        long whole = value / unit;
        // three figures: 1.23, 12.3, 123
        int decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
        long scale = decimals == 0 ? 1 : decimals == 1 ? 10 : 100;
        long cut = value / (unit / scale);
        string digits = (cut / scale).ToString(CultureInfo.InvariantCulture);
        if (decimals > 0) digits += "." + (cut % scale).ToString(CultureInfo.InvariantCulture).PadLeft(decimals, '0');
        return digits + suffix;
    }
}
