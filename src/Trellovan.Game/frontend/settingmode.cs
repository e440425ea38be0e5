using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;

namespace Trellovan.Game;

/// <summary>
/// The driving scene's buttons beside the driving itself: pause and resume, the two restarts, home, the
/// steering toggle, the horn and the radio. On the desktop Esc (or the gamepad's Start) pauses and resumes,
/// H sounds the horn, M changes the radio track, C switches the steering, and the window losing focus pauses.
/// </summary>
public sealed class settingmode : Component
{
    static readonly PerWorld<settingmode?> published = new();
    public static settingmode? instance { get => published.Value; set => published.Value = value; }

    public const int RadioTracks = 5;

    public AudioSource? horn;
    public GameObject pause_pannel = null!;
    public Button? steering_btn;
    public GameObject loading_pannel = null!;
    public Image? fill_amount_image, fill_amount_image2;
    public Button? music_btn;
    int count = 1;
    bool hadFocus = true;

    static Gamemanger? Gm => IsAlive(Gamemanger.instance) ? Gamemanger.instance : null;

    protected override void Awake()
    {
        instance = this;
        steeringchange();
    }

    protected override void Start() => count = Preferences.GetInt(PrefKeys.Music, 0);

    /// <summary>The track the radio plays now (1..5).</summary>
    public int track => count;

    /// <summary>
    /// Whether the game can be paused now: only while the driving controls are up (so not over the start
    /// panels, the empty tank, boarding or the finish), not while leaving and not behind a full-screen ad.
    /// </summary>
    public bool CanPause
    {
        get
        {
            var gm = Gm;
            if (gm == null || gm.isGamePause || gm.isFinishing || gm.isLeaving) return false;
            if (gm.hud.drv_canvas == null || !gm.hud.drv_canvas.activeInHierarchy) return false;
            return !AdOnScreen();
        }
    }

    static bool AdOnScreen()
    {
        var ads = AdsController.Instance;
        if (ads == null) return false;
        if (ads._LoadingScreen != null && ads._LoadingScreen.activeInHierarchy) return true;
        return ads.interstitial1 is { IsShowing: true } || ads.interstitial2 is { IsShowing: true } || ads.rewardedAd is { IsShowing: true };
    }

    bool PauseShown => pause_pannel != null && pause_pannel.activeInHierarchy;

    protected override void Update()
    {
        // Esc on the pause panel is its back action, already taken by the interface this frame.
        bool pausePressed = Bindings.Down(DriveAction.Pause);
        // Over the pause panel the keys page has the keys: Esc there leaves a cell or the page, never the pause.
        bool keysPage = IsAlive(ControlsPage.instance) && ControlsPage.instance!.page.activeInHierarchy;
        if (pausePressed && !keysPage && !World.Current.Ui.Navigation.ActedThisFrame)
        {
            if (PauseShown && !AdOnScreen()) resume();
            else if (CanPause) pause();
        }

        bool focus = Platform.HasFocus;
        // A window left for another one pauses at once, without the advertisement: nobody is looking.
        if (hadFocus && !focus && CanPause) Pause(withAd: false);
        hadFocus = focus;

        var gm = Gm;
        bool driving = gm != null && !gm.isGamePause && gm.hud.drv_canvas != null && gm.hud.drv_canvas.activeInHierarchy;
        if (!driving) return;
        if (Bindings.Down(DriveAction.Horn)) hornsound();
        if (Bindings.Down(DriveAction.Radio)) radio();
        if (Bindings.Down(DriveAction.SteeringMode)) steering();
    }

    public void pause() => Pause(withAd: true);

    void Pause(bool withAd)
    {
        var gm = Gm;
        if (gm == null) return;
        if (gm.isGamePause)
        {
            Platform.Log("pause ignored: the game is already paused");
            return;
        }
        gm.isGamePause = true;
        Time.timeScale = 0f;
        if (withAd) StartRoutine(gm.ShowNativeInter(pause_pannel));
        else pause_pannel?.SetActive(true);
        gm.hud.drv_canvas.SetActive(false);
    }

    public void resume()
    {
        var gm = Gm;
        if (gm == null) return;
        gm.isGamePause = false;
        Gamemanger.HideNativeBanner();
        pause_pannel?.SetActive(false);
        gm.hud.drv_canvas.SetActive(true);
        Time.timeScale = 1f;
    }

    /// <summary>From the pause panel: the bus back on the level's start, and drive on.</summary>
    public void restartbtn_PAUSE_PANNEL()
    {
        var gm = Gm;
        if (gm == null) return;
        Gamemanger.HideNativeBanner();
        gm.hud.drv_canvas.SetActive(true);
        gm.hud.pause_pannel?.SetActive(false);
        gm.isGamePause = false;
        if (IsAlive(Playermanger.instance)) Playermanger.instance!.CancelRefuelling();
        BackToSpawn(gm);
        // A fresh try, not the failed one carried on: full tank, drive, indicator off, no card left up.
        gm.FreshStart();
        Time.timeScale = 1f;
    }

    /// <summary>From the completion panel: the bus back on the level's start (the panel's restart also reloads the level).</summary>
    public void restartbtn_comple_pannel()
    {
        var gm = Gm;
        if (gm == null) return;
        Gamemanger.HideNativeBanner();
        gm.completion.completepannel?.SetActive(false);
        Time.timeScale = 1f;
        BackToSpawn(gm);
        gm.hud.drv_canvas.SetActive(true);
    }

    static void BackToSpawn(Gamemanger gm)
    {
        var pm = IsAlive(Playermanger.instance) ? Playermanger.instance : null;
        pm?.playerrigid_true();
        gm.playerposition();
        pm?.playerrigid_false();
        // A bay's clock and touches start again with the bus.
        if (IsAlive(ParkingRun.instance)) ParkingRun.instance!.Restart();
    }

    /// <summary>To the main menu, from the pause panel or the completion panel.</summary>
    public void home_city_traffic()
    {
        var gm = Gm;
        Gamemanger.HideNativeBanner();
        if (gm != null && gm.isLeaving) return;
        var mode = GameMode.Current;
        mode.Send(PauseShown ? GameEvents.PausedMenuButtonLevel : GameEvents.CompleteMenuButtonLevel, mode.SavedLevel);
        gm?.FinishCountUp();
        if (gm != null) gm.isLeaving = true;
        StartRoutine(LoadAsynchronously(1, false));
    }

    IEnumerator LoadAsynchronously(int sceneIndex, bool isAdsPlay)
    {
        if (isAdsPlay) yield return StartRoutine(ShowInterstitial());
        yield return LoadingProgress.LoadBehind(sceneIndex, loading_pannel, fill_amount_image, fill_amount_image2, null);
    }

    IEnumerator ShowInterstitial() => AdsController.InterstitialThen(null);

    public void steering()
    {
        int now = Preferences.GetInt(PrefKeys.ChangeSteering, 0);
        Preferences.SetInt(PrefKeys.ChangeSteering, now == PrefKeys.On ? PrefKeys.Off : PrefKeys.On);
        steeringchange();
    }

    /// <summary>Applies the stored steering method: 1 the steering wheel, 2 the arrow buttons; anything else changes nothing.</summary>
    public void steeringchange()
    {
        int s = Preferences.GetInt(PrefKeys.ChangeSteering, 0);
        if (s == PrefKeys.Off)
        {
            MobileController.type = MobileController.TouchButtons;
            ShowChild(0, false); ShowChild(1, true);
        }
        else if (s == PrefKeys.On)
        {
            MobileController.type = MobileController.SteeringWheel;
            ShowChild(1, false); ShowChild(0, true);
        }
    }

    void ShowChild(int index, bool on)
    {
        if (steering_btn == null || steering_btn.transform.childCount <= index) return;
        steering_btn.GetChild(index).gameObject.SetActive(on);
    }

    public void hornsound()
    {
        if (horn == null) return;
        horn.Stop();
        horn.Play();
    }

    /// <summary>The next of the five tracks (a stored track out of range starts again at 1), played as the music setting says.</summary>
    public void radio()
    {
        count = count < RadioTracks ? count + 1 : 1;
        if (count < 1) count = 1;
        Preferences.SetInt(PrefKeys.Music, count);
        var am = IsAlive(audiomanger.instance) ? audiomanger.instance : null;
        if (am == null) return;
        int sound = Preferences.GetInt(PrefKeys.Sound, PrefKeys.On);
        if (sound == PrefKeys.On) am.playmusic(count);
        else if (sound == PrefKeys.Off) am.stopmusic(count);
    }

    public void sound_sfx_btn_m() { }
}
