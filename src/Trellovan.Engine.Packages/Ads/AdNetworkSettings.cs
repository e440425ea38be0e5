using System.Globalization;

namespace Trellovan.Engine.Packages.Ads;

/// <summary>
/// How the local ad network behaves in this boot: how often it fills, how long answers take and how
/// often loads and shows fail. Set from tests through the world's services, or from the command line.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that get an ad, 0..1.</summary>
    public double FillRate = 1.0;
    /// <summary>Seconds of the game's real-time clock from a load or the initialisation to its answer.</summary>
    public double LatencySeconds = 1.0;
    /// <summary>Probability that a load fails with an internal error, 0..1.</summary>
    public double LoadFailure;
    /// <summary>Probability that showing a loaded full-screen ad fails, 0..1.</summary>
    public double ShowFailure;
    /// <summary>Seed of the network's dice, so a run with failures repeats exactly.</summary>
    public int Seed = 7;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float CloseDelaySeconds = 2f;
    /// <summary>Seconds a rewarded video must play before the reward is earned.</summary>
    public float RewardSeconds = 5f;
    public string RewardType = "coins";
    public double RewardAmount = 10;
    /// <summary>Tests: keep every callback until <see cref="AdNetwork.ReleaseHeld"/> is called.</summary>
    public bool HoldCallbacks;
    /// <summary>The mediation's frequency cap for this run, read by the game's controller: seconds between
    /// full-screen ads (gap) and from the start to the first interstitial (grace). Null keeps the game's own figures.</summary>
    public double? CapGapSeconds, CapGraceSeconds;

    /// <summary>Parses "fill=F,latency=S,fail-load=P,fail-show=P,gap=S,grace=S" (any of them, any order; also seed=N).</summary>
    public static AdNetworkSettings Parse(string text)
    {
        var s = new AdNetworkSettings();
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException("the ads settings are empty; expected fill=F,latency=S,fail-load=P,fail-show=P,gap=S,grace=S");
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            int eq = item.IndexOf('=');
            if (eq <= 0 || eq == item.Length - 1) throw new FormatException($"ads setting '{item}' should look like name=value");
            var key = item[..eq].Trim().ToLowerInvariant();
            var value = item[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill": s.FillRate = Number(key, value, 0, 1); break;
                case "latency": s.LatencySeconds = Number(key, value, 0, 60); break;
                case "fail-load": s.LoadFailure = Number(key, value, 0, 1); break;
                case "fail-show": s.ShowFailure = Number(key, value, 0, 1); break;
                case "gap": s.CapGapSeconds = Number(key, value, 0, 86400); break;
                case "grace": s.CapGraceSeconds = Number(key, value, 0, 86400); break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out s.Seed))
                        throw new FormatException($"ads setting 'seed' needs a whole number, not '{value}'");
                    break;
                default: throw new FormatException($"unknown ads setting '{key}' (known: fill, latency, fail-load, fail-show, gap, grace, seed)");
            }
        }
        return s;
    }

    static double Number(string key, string value, double min, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v) || v < min || v > max)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"ads setting '{key}' needs a number from {min} to {max}, not '{value}'"));
        return v;
    }

    /// <summary>The command line's package options in one call: --ads and --device-api.</summary>
    public static void ApplyCommandLine(World world, string? ads, int? deviceApi)
    {
        if (ads != null) world.SetService(Parse(ads));
        if (deviceApi is int api) world.Service<DeviceBridge>().ApiLevel = api;
    }
}
