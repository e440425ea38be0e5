using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The splash: two seconds of title, the privacy consent on the first run, then the main menu.</summary>
public sealed class splashmanger : Component
{
    public static splashmanger? instance;

    public Image fill_amount_image;
    public Image fill_amount_image2;
    public GameObject loading_pannel;
    public GameObject privacy_pannel;
    public Uimanger? ui;
    public AudioSource? btn_audio;
    public Label peranstage_text;
    /// <summary>The privacy policy's own panel, opened from the consent panel.</summary>
    public PrivacyPolicy? policy;

    protected override void Awake() => instance = this;

    protected override void Start() => StartRoutine(privacy());

    IEnumerator privacy()
    {
        yield return new WaitSeconds(2f);
        if (Preferences.HasKey(PrefKeys.Privacy))
        {
            GameEvents.Send(GameEvents.GameStarted);
            StartRoutine(LoadAsynchronously(1));
        }
        else privacy_pannel.SetActive(true);
    }

    public void accept_btn()
    {
        privacy_pannel.SetActive(false);
        GameEvents.Send(GameEvents.GameStarted);
        Preferences.SetString(PrefKeys.Privacy, PrefKeys.PrivacyGiven);
        StartRoutine(LoadAsynchronously(1));
    }

    public void OpenLink(string link) => Platform.OpenUrl(link);

    /// <summary>The consent panel's policy button: the policy that ships with the game, over the panel.</summary>
    public void OpenPolicy() => policy?.Open();

    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var op = SceneLoader.LoadAsync(sceneIndex);
        loading_pannel.SetActive(true);
        while (!op.isDone)
        {
            LoadingProgress.Show(op, fill_amount_image, fill_amount_image2, peranstage_text);
            yield return null;
        }
    }
}
