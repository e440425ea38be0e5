/*
 * Shows the player's consent answer in a panel and lets them change it; the answer itself lives in
 * Consent, and Refresh reads it back after each opening and each button press, so no copy is kept
 * here that could go stale.
 */
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// Settings, PRIVACY: what the player answered to the privacy question, and the two answers to change it.
/// Accepting starts advertising and event counting; declining (or withdrawing) stops both at once.
/// </summary>
public sealed class PrivacySettings : Component
{
    public const string AcceptedText =
        "You accepted. The game counts which levels you play, in a file on this computer, and shows " +
        "advertisements from its own ad network. DECLINE stops both at once.";
    public const string DeclinedText =
        "You declined. No advertisement is requested and no event is counted. The ad places show our " +
        "own game pictures, and the videos for coins need your consent. ACCEPT turns both on.";
    public const string NotAskedText =
        "You have not answered yet. Until you accept, no advertisement is requested and no event is counted.";

    static readonly PerWorld<PrivacySettings?> published = new();
    public static PrivacySettings? instance { get => published.Value; set => published.Value = value; }

    public GameObject? privacy_pannel;
    public Label? choice_text;
    public Button? accept_btn, decline_btn;
    /// <summary>The frames that mark the answer given.</summary>
    public GameObject? accept_mark, decline_mark;
    public PrivacyPolicy? policy;

    /// <summary>
    /// The last one to wake replaces any earlier instance.
    /// </summary>
    protected override void Awake() => instance = this;

    /// <summary>
    /// Does nothing without a live panel; otherwise it redraws each time, since the answer may have
    /// changed while the panel was closed.
    /// </summary>
    public void Open()
    {
        if (!IsAlive(privacy_pannel)) return;
        privacy_pannel!.SetActive(true);
        Refresh();
    }

    public void Close() { if (IsAlive(privacy_pannel)) privacy_pannel!.SetActive(false); }

    public void Accept() { Consent.Accept(); Refresh(); }
    public void Decline() { Consent.Decline(); Refresh(); }
    /// <summary>
    /// Leaves this panel active underneath; with no policy assigned, the press does nothing.
    /// </summary>
    public void OpenPolicy() => policy?.Open();

    public void Refresh()
    {
        var choice = Consent.Choice;
        // Any value but the two answers counts as not asked, and then both marks below go dark.
        if (choice_text != null)
            choice_text.text = choice switch
            {
                ConsentChoice.Accepted => AcceptedText,
                ConsentChoice.Declined => DeclinedText,
                _ => NotAskedText,
            };
        // At most one mark is lit: Declined gives false here and true on the next line.
        accept_mark?.SetActive(choice == ConsentChoice.Accepted);
        decline_mark?.SetActive(choice == ConsentChoice.Declined);
    }
}
