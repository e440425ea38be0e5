using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The best stars earned on each level of each mode, kept in the store under keys that say "stars"
/// ("stars_city_3", "stars_easyparking_1"). Only the best is kept: a worse drive never lowers it.
/// </summary>
public static class BestStars
{
    public const int Max = 3;

    /// <summary>The modes' names in the keys.</summary>
    public const string City = "city", EasyParking = "easyparking", Offroad = "offroad";

    public static string Key(string mode, int level) => PrefKeys.Stars(mode, level);

    /// <summary>The best stars on a level, 0 when it was never finished (a stored value out of 0..3 reads as its nearest).</summary>
    public static int Get(string mode, int level) => Math.Clamp(Preferences.GetInt(Key(mode, level), 0), 0, Max);

    /// <summary>Offers a drive's stars: stored when better than the best so far. True when it is a new best.</summary>
    public static bool Offer(string mode, int level, int stars)
    {
        stars = Math.Clamp(stars, 0, Max);
        if (stars <= Get(mode, level)) return false;
        Preferences.SetInt(Key(mode, level), stars);
        return true;
    }
}
