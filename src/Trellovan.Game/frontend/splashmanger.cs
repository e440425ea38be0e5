using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The splash: two seconds of title, the privacy question until it is answered, then the main menu.</summary>
public sealed class splashmanger : Component
{
    static readonly PerWorld<splashmanger?> published = new();
    public static splashmanger? instance { get => published.Value; set => published.Value = value; }

    public Image fill_amount_image = null!;
    public Image fill_amount_image2 = null!;
    public GameObject loading_pannel = null!;
    public GameObject privacy_pannel = null!;
    public Uimanger? ui;
    public AudioSource? btn_audio;
    public Label peranstage_text = null!;
    /// <summary>The privacy policy's own panel, opened from the consent panel.</summary>
    public PrivacyPolicy? policy;

    protected override void Awake() => instance = this;

    protected override void Start() => StartRoutine(privacy());

    IEnumerator privacy()
    {
        yield return new WaitSeconds(2f);
        // Answered either way: not asked again. A refusal sends nothing (the event is dropped).
        if (Consent.Answered)
        {
            GameEvents.Send(GameEvents.GameStarted);
            StartRoutine(LoadAsynchronously(1));
        }
        else privacy_pannel.SetActive(true);
    }

    public void accept_btn()
    {
        if (!privacy_pannel.activeSelf) return;
        privacy_pannel.SetActive(false);
        // Stored before the event: an event before consent is dropped, and this one belongs to the player who agreed.
        Consent.Accept();
        GameEvents.Send(GameEvents.GameStarted);
        StartRoutine(LoadAsynchronously(1));
    }

    /// <summary>The consent panel's refusal (also Esc, Backspace, the gamepad's B): remembered, and the game goes on without advertising or counting.</summary>
    public void decline_btn()
    {
        if (!privacy_pannel.activeSelf) return;
        privacy_pannel.SetActive(false);
        Consent.Decline();
        StartRoutine(LoadAsynchronously(1));
    }

    public void OpenLink(string link) => Platform.OpenUrl(link);

    /// <summary>The consent panel's policy button: the policy that ships with the game, over the panel.</summary>
    public void OpenPolicy() => policy?.Open();

    public IEnumerator LoadAsynchronously(int sceneIndex) =>
        LoadingProgress.LoadBehind(sceneIndex, loading_pannel, fill_amount_image, fill_amount_image2, peranstage_text);
}
