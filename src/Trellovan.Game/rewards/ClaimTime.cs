using System.Globalization;

namespace Trellovan.Game;

/// <summary>
/// The text form of a claim moment: ISO 8601 in UTC to the whole second, read the same in every culture.
/// Texts written by older builds in the culture's own date form are still read back.
/// </summary>
public static class ClaimTime
{
    const string Format = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static string ToText(DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return utc.AddTicks(-(utc.Ticks % TimeSpan.TicksPerSecond)).ToString(Format, CultureInfo.InvariantCulture);
    }

    public static bool TryParse(string? text, CultureInfo culture, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        const DateTimeStyles asUtc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, asUtc, out utc)
            || DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc)
            || DateTime.TryParse(text, culture, asUtc, out utc)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, asUtc, out utc))
        {
            utc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            return true;
        }
        return false;
    }
}
