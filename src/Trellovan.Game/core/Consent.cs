using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The player's privacy consent: given once the splash has stored it. Nothing that requests
/// advertisements or collects data starts before.</summary>
public static class Consent
{
    public static bool Given => Preferences.HasKey(PrefKeys.Privacy);

    static readonly WaitUntil untilGiven = new(() => Consent.Given);

    /// <summary>A routine step that runs <paramref name="start"/> at once when consent is on record, or on the frame it is stored.</summary>
    public static IEnumerator ThenStart(Action start)
    {
        if (!Given) yield return untilGiven;
        start();
    }
}
