using System.Globalization;
using Trellovan.Engine;

namespace Trellovan.Game;

// The frequency cap: no interstitial early in a session, nor soon after the last full-screen ad.
public partial class AdsController
{
    // Configuration (from the template); the command line's --ads gap=S,grace=S overrides them for a run.
    /// <summary>Seconds after the last full-screen ad (an interstitial, or a video the player chose) before another interstitial.</summary>
    public float interstitialGap = 240;
    /// <summary>Seconds from the start of the game before the first interstitial.</summary>
    public float sessionGrace = 120;

    /// <summary>Real seconds at which the last full-screen ad was shown or closed; none yet at start.</summary>
    double lastFullScreenAt = double.NegativeInfinity;

    public double GapSeconds => net.Settings.CapGapSeconds ?? interstitialGap;
    public double GraceSeconds => net.Settings.CapGraceSeconds ?? sessionGrace;

    void FullScreenSeen() => lastFullScreenAt = Time.realtimeSinceStartup;

    /// <summary>
    /// Whether an interstitial may be shown now. When it may not, the placement goes on as when no ad can be
    /// shown at all: its panel or its scene comes at once, and the line says why.
    /// </summary>
    public bool InterstitialAllowedNow()
    {
        double now = Time.realtimeSinceStartup;
        if (now < GraceSeconds)
        {
            PrintStatus(string.Format(CultureInfo.InvariantCulture, "Interstitial ad capped: {0:0} s into the session (first after {1:0} s).", now, GraceSeconds));
            return false;
        }
        if (now - lastFullScreenAt < GapSeconds)
        {
            PrintStatus(string.Format(CultureInfo.InvariantCulture, "Interstitial ad capped: {0:0} s since the last full-screen ad (next after {1:0} s).", now - lastFullScreenAt, GapSeconds));
            return false;
        }
        return true;
    }
}
