using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>What the player answered to the privacy question.</summary>
public enum ConsentChoice { NotAsked, Accepted, Declined }

/// <summary>
/// The player's privacy consent, kept under "privacy": "p" (or any other text an older copy wrote) is an
/// acceptance, "d" a refusal. Nothing that requests advertisements or collects data runs without an
/// acceptance; a change is stored at once and the advertising controller and the app services follow it
/// in the same frame.
/// </summary>
public static class Consent
{
    public static ConsentChoice Choice =>
        !Preferences.HasKey(PrefKeys.Privacy) ? ConsentChoice.NotAsked
        : Preferences.GetString(PrefKeys.Privacy, "") == PrefKeys.PrivacyDeclined ? ConsentChoice.Declined
        : ConsentChoice.Accepted;

    public static bool Given => Choice == ConsentChoice.Accepted;

    /// <summary>The player has answered, either way: the splash does not ask again.</summary>
    public static bool Answered => Preferences.HasKey(PrefKeys.Privacy);

    static readonly WaitUntil untilGiven = new(() => Consent.Given);

    /// <summary>A routine step that runs <paramref name="start"/> at once when consent is on record, or on the frame it is given.</summary>
    public static IEnumerator ThenStart(Action start)
    {
        if (!Given) yield return untilGiven;
        start();
    }

    public static void Accept() => Record(PrefKeys.PrivacyGiven);
    public static void Decline() => Record(PrefKeys.PrivacyDeclined);

    static void Record(string value)
    {
        bool was = Given;
        Preferences.SetString(PrefKeys.Privacy, value);
        Platform.Log(value == PrefKeys.PrivacyGiven ? "privacy: the player accepts advertising and event counting"
            : "privacy: the player declines advertising and event counting");
        if (was == Given) return;
        // Withdrawing stops requests and collection now, not at the next start.
        var ads = AdsController.Instance;
        if (ads != null) ads.ConsentChanged();
        if (Component.IsAlive(AppServicesHandler.instance)) AppServicesHandler.instance!.ConsentChanged();
    }
}
