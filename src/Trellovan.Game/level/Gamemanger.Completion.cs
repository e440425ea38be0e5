using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// The end of a level: progress and its reward recorded together, then the reward shown and counted up.
public sealed partial class Gamemanger
{
    public const int LevelBonus = 50;
    /// <summary>The count-up's step: every total is a multiple of ten.</summary>
    public const int CountStep = 10;

    /// <summary>True while the count-up runs (its coins are stored already; the chip is catching up).</summary>
    public bool isCounting { get; private set; }
    /// <summary>True from the moment the finish sequence starts (the finish zone, or the end of refuelling).</summary>
    public bool isFinishing;
    ReusableRoutine? countUp;
    /// <summary>What the completion really added (less at the balance's limit), and how much of it the count has shown.</summary>
    int paidIn, counted;

    /// <summary>Coins stored but not yet counted onto the chip.</summary>
    public int uncountedCoins => isCounting ? Math.Max(0, paidIn - counted) : 0;

    // The texts the count-up writes, made once, so a counting frame allocates nothing.
    static readonly string[] countTexts = MakeCountTexts(LevelCount + 1);

    static string[] MakeCountTexts(int maxLevel)
    {
        var t = new string[((maxLevel + 1) * 100 + LevelBonus) / CountStep + 1];
        for (int i = 0; i < t.Length; i++) t[i] = (i * CountStep).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    static string CountText(int value) =>
        value >= 0 && value % CountStep == 0 && value / CountStep < countTexts.Length ? countTexts[value / CountStep] : value.ToString(Platform.Culture);

    /// <summary>The reward of the level just completed: the saved level has already moved on, so it is (level + 1) × 100.</summary>
    public void totalscore_city()
    {
        num = Math.Clamp(GameMode.Current.SavedLevel, 0, LevelCount + 1) * 100;
        bonus = LevelBonus;
        totalamount = num + bonus;
    }

    public void city_score()
    {
        if (completion.level_txt2 != null) completion.level_txt2.text = CountText(num);
        if (completion.bonus_txt != null) completion.bonus_txt.text = CountText(bonus);
    }

    /// <summary>Records the completion: the counter and the saved level step on, the unlock only rises, and the
    /// reward goes into the balance in this same frame, so the one write that stores the unlock stores the coins.
    /// Closing the game at any later moment can no longer keep one without the other.</summary>
    public void RecordCompletion()
    {
        var mode = GameMode.Current;
        mode.Send(GameEvents.CompleteLevel, mode.SavedLevel);
        int next = LevelCounter.Value + 1;
        LevelCounter.Value = next;
        Preferences.SetInt(mode.currentKey, next);
        mode.RaiseUnlock(next);
        totalscore_city();
        int before = Preferences.GetInt(PrefKeys.Money, 0);
        paidIn = (int)((long)Coins.Add(totalamount) - before);
        counted = 0;
    }

    /// <summary>Opens the completion panel with the reward, and the city's end after the last level.</summary>
    public void OpenCompletion()
    {
        if (sounds.finish_sound != null) { sounds.finish_sound.enabled = true; sounds.finish_sound.Play(); }
        var mode = GameMode.Current;
        bool cityDone = mode.SavedLevel > LevelCount;
        if (completion.complete_title != null) completion.complete_title.text = cityDone ? (mode.IsCity ? CityCompleteTitle : ParkingCompleteTitle) : LevelCompleteTitle;
        if (completion.complete_subtitle != null) completion.complete_subtitle.text = cityDone ? CityCompleteText : "";
        if (completion.nextbutton != null) completion.nextbutton.gameObject.SetActive(!cityDone);
        // Enter goes on: to the next level, or home once the city is complete.
        var page = completion.complete_pannel != null ? completion.complete_pannel.GetComponent<Panel>() : null;
        if (page != null) page.mainButton = cityDone ? completion.homebutton : completion.nextbutton;
        // The completion panel stands alone: the station's panel and an empty tank's go with it.
        if (hud.fuel_pannel != null) hud.fuel_pannel.SetActive(false);
        if (hud.FUEL_PANNEL != null) hud.FUEL_PANNEL.SetActive(false);
        if (completion.complete_pannel != null) completion.complete_pannel.SetActive(true);
        totalscore_city();
        city_score();
        ScoreStars();
        if (completion.total_amount_text != null) completion.total_amount_text.text = CountText(0);
        if (completion.coins != null) completion.coins.SetActive(true);
        sounds.cash_sound?.Play();
        counted = 0;
        isCounting = true;
        ShowMoney();
        (countUp ??= new ReusableRoutine(this, score_shafle)).Start();
    }

    /// <summary>The stars of this drive on the panel, and the level's best kept.</summary>
    void ScoreStars()
    {
        if (currentLevel == null) return;
        tally.Ended(Time.time);
        var run = ParkingRun.instance;
        float seconds = tally.Seconds(Time.time);
        // A bay is scored by its touches and its time; a city level by its rules.
        stars = currentLevel.bay != null && IsAlive(run) ? ParkingStars.Score(run!.touches, seconds, currentLevel.par) : CityStars.Score(tally, seconds, currentLevel.par);
        BestStars.Offer(GameMode.Current.starsName, currentLevel.number, stars.Value.stars);
        completion.complete_stars?.Show(stars.Value);
    }

    /// <summary>The stars the completion panel shows, null before it opens.</summary>
    public StarResult? stars { get; private set; }

    public const string LevelCompleteTitle = "LEVEL COMPLETE!";
    public const string CityCompleteTitle = "CITY COMPLETE!";
    public const string ParkingCompleteTitle = "ALL BAYS PARKED!";
    public const string CityCompleteText = "All ten levels done. Play one again, or head to the menu.";

    /// <summary>The total counts up one value per frame and the coin chip with it; the coins are stored already.</summary>
    IEnumerator score_shafle()
    {
        while (true)
        {
            yield return ReusableRoutine.NextRun;
            int counter = 0;
            while (counter <= totalamount)
            {
                yield return null;
                if (completion.total_amount_text != null) completion.total_amount_text.text = CountText(counter);
                counted = counter;
                counter += CountStep;
            }
            EndCount();
        }
    }

    /// <summary>Leaving the panel while it counts shows the whole total at once.</summary>
    public void FinishCountUp()
    {
        if (!isCounting) return;
        countUp?.Stop();
        if (completion.total_amount_text != null) completion.total_amount_text.text = CountText(totalamount);
        EndCount();
    }

    void EndCount()
    {
        isCounting = false;
        ShowMoney();
        if (completion.coins != null) completion.coins.SetActive(false);
    }
}
