using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The coin balance: the one way every payment and charge changes it, and the one way a coin chip writes it.
/// </summary>
public static class Coins
{
    /// <summary>Adds to the stored balance in one read-modify-write. It stops at the integer limits instead of
    /// wrapping round to the other sign; a payment cut short that way says so in the log. Returns the new balance.</summary>
    public static int Add(int delta)
    {
        int before = Preferences.GetInt(PrefKeys.Money, 0);
        long sum = (long)before + delta;
        int v = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (v != sum) Platform.Log($"the coin balance stays at {v.ToString(CultureInfo.InvariantCulture)}: it cannot go past the limit");
        Preferences.SetInt(PrefKeys.Money, v);
        return v;
    }

    /// <summary>Up to this many coins (either sign) a chip shows every digit.</summary>
    public const int WholeUpTo = 999_999;

    /// <summary>A balance as a coin chip shows it: whole up to a million, then short ("12.5M", "-2.14B"),
    /// so the number and its sign always fit beside the coin.</summary>
    public static string Text(long value)
    {
        var c = Platform.Culture;
        if (Math.Abs(value) <= WholeUpTo) return value.ToString(c);
        string sign = value < 0 ? c.NumberFormat.NegativeSign : "";
        double a = Math.Abs((double)value);
        (double n, string unit) = a >= 1e9 ? (a / 1e9, "B") : (a / 1e6, "M");
        // Three significant digits, rounded down so a chip never shows more than is there.
        double shown = n >= 100 ? Math.Floor(n) : n >= 10 ? Math.Floor(n * 10) / 10 : Math.Floor(n * 100) / 100;
        string fmt = n >= 100 ? "0" : n >= 10 ? "0.0" : "0.00";
        return sign + shown.ToString(fmt, c) + unit;
    }
}
