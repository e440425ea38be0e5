using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The main menu's controller: it holds every panel of the menu and one operation per button, seeds the
/// settings and the first coins, starts the menu music, keeps the coin label current and loads the city.
/// </summary>
public class Uimanger : Component
{
    static readonly PerWorld<Uimanger?> published = new();
    public static Uimanger? instance { get => published.Value; set => published.Value = value; }

    public GameObject? garage_pannel;
    public GameObject? mainmenu_pannel;
    public GameObject? exit_pannel;
    public GameObject? mode_pannel;
    public GameObject? cityparking_level;
    public GameObject? easyparking_level;
    public GameObject? offroadparking_level;
    public Image? fill_amount_image, fill_amount_image2;
    public Label? peranstage_text;
    public GameObject? loading_pannel;
    public GameObject? settingpannel;
    public Label? money_text1;
    public Button? offroadbtn;
    public int gamemode;
    public Button? driveside_left_btn, driveside_right_btn;
    public GameObject? buses;
    public GameObject? offerpannel;
    public Button? offer, coin;
    public GameObject? coin_pannel;
    public Button? level_next, level_previews;
    public GameObject? level_pannel1, level_pannel2;
    public Button? level_next_city, level_previews_city;
    public GameObject? level_pannel1_city, level_pannel2_city;
    public Button? level_next_offroad, level_previews_offroad;
    public GameObject? level_pannel1_offroad, level_pannel2_offroad;
    public GameObject? dailyrewrd_pannel;
    public GameObject? buy_pannel;
    public GameObject? dailyrewards_pannel;

    /// <summary>The store's details address (the same setting the cross-promotion links use) and this game's id in it.</summary>
    public string storeDetailsPrefix = "";
    public string appId = "YOUR_ID";

    int shownMoney;
    /// <summary>
    /// False until the label is first written. Without it a balance of 0 would equal the initial
    /// shownMoney and the label would keep its old text.
    /// </summary>
    bool moneyShown;

    protected override void Awake()
    {
        PrefKeys.Seed(PrefKeys.Music, 1);
        instance = this;
        PrefKeys.Seed(PrefKeys.ChangeSteering, 1);
        PrefKeys.Seed(PrefKeys.Sfx, 1);
        PrefKeys.Seed(PrefKeys.Sound, 1);
        PrefKeys.Seed(PrefKeys.Driver, 1);
        // Comes after the seeds so that it looks at the values the menu will use; it only logs odd
        // ones and changes nothing. The driver buttons follow because they read the seeded side.
        StoredValues.Check();
        driver_side_btn();
    }

    protected override void Start()
    {
        GameEvents.Send(GameEvents.MainMenuLaunched);
        var am = audiomanger.instance;
        if (IsAlive(am))
        {
            am!.playmusic(Preferences.GetInt(PrefKeys.Music));
            am.Musicunmute();
        }
        // Seeds only when no balance is stored, so a player who has spent down to 0 is not given
        // the coins again.
        PrefKeys.Seed(PrefKeys.Money, PrefKeys.StartingMoney);
        // Level notices lower the time scale, to 0.1 for a sign, and a level may be left before
        // they restore it.
        Time.timeScale = 1f;
    }

    // After the frame's routines, so the chip shows the step a count-up made in this frame.
    protected override void LateUpdate()
    {
        // Re-formatted only when the balance changes, so a steady menu frame makes no garbage.
        // A daily claim is stored whole at once; the chip catches up with its count-up.
        int m = Preferences.GetInt(PrefKeys.Money);
        if (IsAlive(DailyRewards.Instance)) m -= DailyRewards.Instance!.uncountedCoins;
        if ((moneyShown && m == shownMoney) || money_text1 == null) return;
        shownMoney = m; moneyShown = true;
        money_text1.text = Coins.Text(m);
    }

    // ---------- loading and the interstitial step ----------

    public IEnumerator LoadAsynchronously(int sceneIndex, bool isAdsPlay)
    {
        if (isAdsPlay) yield return StartRoutine(ShowInterstitial(null));
        yield return LoadingProgress.LoadBehind(sceneIndex, loading_pannel, fill_amount_image, fill_amount_image2, peranstage_text);
    }

    IEnumerator ShowInterstitial(GameObject? _panel) => AdsController.InterstitialThen(_panel);

    // ---------- the navigation ----------

    public void playbtn()
    {
        // Not waited for: the garage opens at once while the sequence runs. exitbtn differs, as
        // its panel waits for the sequence to end.
        StartRoutine(ShowInterstitial(null));
        Show(buses, true); Show(mainmenu_pannel, false); Show(garage_pannel, true);
    }

    public void backafterplay() { Show(mainmenu_pannel, true); Show(garage_pannel, false); }
    public void garage_selectbtn() { Show(buses, false); Show(garage_pannel, false); Show(mode_pannel, true); }
    public void backaftergarage() { Show(garage_pannel, true); Show(buses, true); Show(mode_pannel, false); }
    public void cityparkingbtn() { Show(mode_pannel, false); Show(cityparking_level, true); }
    public void easyparkingbtn() { Show(mode_pannel, false); Show(easyparking_level, true); }
    public void offroadparkingbtn() { Show(mode_pannel, false); Show(offroadparking_level, true); }
    /// <summary>
    /// Leads back to the mode panel from the city levels, with the same result as
    /// backafterlevels_city.
    /// </summary>
    public void backaftermode() { Show(mode_pannel, true); Show(cityparking_level, false); }
    public void backafterlevels_city() { Show(cityparking_level, false); Show(mode_pannel, true); }
    public void backafterlevels_easy() { Show(easyparking_level, false); Show(mode_pannel, true); }
    public void backafterlevels_offroad() { Show(offroadparking_level, false); Show(mode_pannel, true); }
    public void level_pannel_change_next() { Show(level_pannel2_city, true); Show(level_pannel1_city, false); }
    public void level_pannel_change_previews() { Show(level_pannel2_city, false); Show(level_pannel1_city, true); }
    public void level_pannel_change_next_city() { }
    public void level_pannel_change_previews_city() { }

    /// <summary>
    /// Stores no level: the bus reads CurrentLevelCity when it starts, so the choice has to be
    /// saved before this is called.
    /// </summary>
    public void selectedlevel_city() => StartRoutine(LoadAsynchronously(2, true));

    /// <summary>An easy-parking level was picked: the start is reported as the city's is, then the same load.</summary>
    public void selectedlevel_easy()
    {
        var mode = GameMode.Parking;
        GameMode.Current = mode;
        mode.Send(GameEvents.StartedLevel, mode.SavedLevel);
        StartRoutine(LoadAsynchronously(mode.sceneIndex, true));
    }

    /// <summary>An offroad level was picked: reported in the mode's words, then the country's scene loads.</summary>
    public void selectedlevel_offroad()
    {
        var mode = GameMode.Offroad;
        GameMode.Current = mode;
        mode.Send(GameEvents.StartedLevel, mode.SavedLevel);
        StartRoutine(LoadAsynchronously(mode.sceneIndex, true));
    }

    public void nextbtn()
    {
        var ls = levelselection.instance;
        // With current_level at 3 this stores 4; without a levelselection it stores 1. It is
        // written before the load begins.
        Preferences.SetInt(PrefKeys.CurrentLevel, (ls?.current_level ?? 0) + 1);
        StartRoutine(LoadAsynchronously(2, true));
    }

    public void restartbtn() => SceneLoader.ReloadActive();
    public void buy_btn_garage() => Show(buy_pannel, true);
    public void setting() { Show(mainmenu_pannel, false); Show(settingpannel, true); }
    public void settingback_btn() { Show(mainmenu_pannel, true); Show(settingpannel, false); }
    public void exitbtn() => StartRoutine(ShowInterstitial(exit_pannel));
    public void exityes() => Platform.Quit();
    public void exitno() { Show(exit_pannel, false); Show(mainmenu_pannel, true); }

    public void offer_pannel()
    {
        Show(offerpannel, true); Show(coin_pannel, false);
        // Child 0 of each tab button is switched to mark the offer tab as open; a button without
        // children is skipped, as GetChild(0) would have nothing to return.
        if (offer != null && offer.transform.childCount > 0) offer.GetChild(0).gameObject.SetActive(true);
        if (coin != null && coin.transform.childCount > 0) coin.GetChild(0).gameObject.SetActive(false);
    }

    public void coins() { Show(coin_pannel, true); Show(offerpannel, false); }
    public void offer_pannel_back() { Show(offerpannel, false); Show(mainmenu_pannel, true); }
    public void coin_pannel_back() => Show(coin_pannel, false);
    public void daily_reward() => Show(dailyrewards_pannel, true);
    public void dailyrewards() => Show(dailyrewrd_pannel, true);

    public void driver_side(int i)
    {
        // A value other than 1 or 2 is not stored, so the refresh below shows the side already
        // chosen.
        if (i == 1 || i == 2) Preferences.SetInt(PrefKeys.Driver, i);
        driver_side_btn();
    }

    /// <summary>
    /// Works from the stored value alone: 1 marks left, 2 marks right. An odd value such as 5
    /// leaves both buttons looking as they did.
    /// </summary>
    public void driver_side_btn()
    {
        int d = Preferences.GetInt(PrefKeys.Driver);
        if (d == 1) { Looks(driveside_left_btn, true); Looks(driveside_right_btn, false); }
        else if (d == 2) { Looks(driveside_right_btn, true); Looks(driveside_left_btn, false); }
    }

    public void rateus() => LinkNote.Open(StoreLink.GamePage(storeDetailsPrefix, appId));
    public void moregame() => LinkNote.Open(StoreLink.GamePage(storeDetailsPrefix, appId));
    /// <summary>The settings' GAME PAGE: the game's store page, when this build has one.</summary>
    public void gamepage() => LinkNote.Open(StoreLink.GamePage(storeDetailsPrefix, appId));
    public void OpenLink(string link) => LinkNote.Open(link);
    public void GameCustomAnalytic(string str) => GameEvents.Send(str);
    public void ShowInterAds() { }

    // Child 0 is the chosen look, child 1 the other.
    static void Looks(Button? b, bool chosen)
    {
        // Both looks must exist; a button with fewer than two children is left untouched rather
        // than half switched.
        if (b == null || b.transform.childCount < 2) return;
        b.GetChild(0).gameObject.SetActive(chosen);
        b.GetChild(1).gameObject.SetActive(!chosen);
    }
}
