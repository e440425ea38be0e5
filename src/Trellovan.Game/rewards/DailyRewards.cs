using System.Collections;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Tween;

namespace Trellovan.Game;

/// <summary>
/// The main menu's daily reward: a claim every <see cref="claimCooldown"/> hours; claims no more than
/// <see cref="claimDeadline"/> hours apart build a streak that picks the day's reward and wraps after
/// <see cref="maxStreakCount"/> days. A claim stores its coins, its time and the next day of the streak together,
/// then shows the card, flies the coins and counts them up onto the chip.
/// </summary>
public class DailyRewards : Component
{
    static readonly PerWorld<DailyRewards?> published = new();
    public static DailyRewards? Instance { get => published.Value; set => published.Value = value; }
    static readonly PerWorld<bool> claimable = new();
    public static bool canClaimReward { get => claimable.Value; set => claimable.Value = value; }

    public DailyRewardInfo[] rewards = Array.Empty<DailyRewardInfo>();
    public int maxStreakCount = 7;
    public float claimCooldown = 24f;
    public float claimDeadline = 48f;

    public GameObject? dailyRewardPanel;
    public Label? ClaimbtnText;
    /// <summary>The claim button itself: greyed while the reward is locked.</summary>
    public Button? ClaimButton;
    public GameObject? ClaimDailyRewardConfirmPanel;
    public GameObject? ClaimRewardImg;
    public Transform? coinmov;
    public Transform? day;
    public Sprite? selectedSprite, claimSprite, comingSprite;
    /// <summary>Shows the count-up on the card while it runs.</summary>
    public Label? countText;

    public int dayrewardcoin;
    public int totalcoin;
    public Image[] daysImg = Array.Empty<Image>();

    /// <summary>The wall clock; the platform's unless a scene or test gives another.</summary>
    public TimeProvider? clock;
    DateTime UtcNow => (clock ?? Platform.Clock).GetUtcNow().UtcDateTime;

    /// <summary>True from a claim until its count-up has ended.</summary>
    public bool claimRunning { get; private set; }
    /// <summary>What the running claim really added (less at the balance's limit).</summary>
    int paidIn;
    /// <summary>Coins stored by the running claim but not yet counted onto the menu's chip.</summary>
    public int uncountedCoins => claimRunning ? Math.Max(0, paidIn - Math.Min(dayrewardcoin, totalcoin)) : 0;
    string? parsedText, loggedBadText, loggedFutureText;
    DateTime parsedValue;
    int shownSeconds = int.MinValue;
    int loggedBadStreak = int.MinValue;

    protected override void Awake()
    {
        if (day != null)
        {
            int n = Math.Max(0, day.childCount - 1);
            daysImg = new Image[n];
            for (int i = 0; i < n; i++) daysImg[i] = day.GetChild(i).gameObject.GetComponent<Image>()!;
        }
        if (IsAlive(Instance) && Instance != this) { Destroy(gameObject); return; }
        Instance = this;
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    protected override void Start()
    {
        ChangeSpriteDays();
        UpdateRewardState();
        int most = 0;
        foreach (var r in rewards) most = Math.Max(most, r.coins);
        plusTexts = new string[most / CountStep + 1];
        for (int i = 0; i < plusTexts.Length; i++) plusTexts[i] = "+" + (i * CountStep).ToString(Platform.Culture);
    }

    // The count-up's texts and tick, made with the panel, so a counting frame makes nothing.
    const int CountStep = 10;
    static readonly WaitSeconds CountTick = new(0.1f);
    string[] plusTexts = Array.Empty<string>();

    string PlusText(int coins) =>
        coins >= 0 && coins % CountStep == 0 && coins / CountStep < plusTexts.Length ? plusTexts[coins / CountStep] : "+" + coins.ToString(Platform.Culture);

    protected override void Update()
    {
        if (dailyRewardPanel != null && dailyRewardPanel.activeInHierarchy) UpdateRewardState();
    }

    int StreakLength => Math.Max(1, Math.Min(maxStreakCount, rewards.Length == 0 ? maxStreakCount : rewards.Length));

    /// <summary>The streak index of the next claim; a stored value outside the rewards starts the streak again.</summary>
    public int CurrentStreak
    {
        get
        {
            int s = Preferences.GetInt(PrefKeys.CurrentStreak, 0);
            if (s >= 0 && s < StreakLength) return s;
            if (loggedBadStreak != s)
            {
                loggedBadStreak = s;
                Platform.Log($"currentStreak {s} is outside days 1 to {StreakLength}; the streak starts again at day 1");
            }
            Preferences.SetInt(PrefKeys.CurrentStreak, 0);
            return 0;
        }
        set => Preferences.SetInt(PrefKeys.CurrentStreak, value);
    }

    /// <summary>The last claim's moment, or none. A text that cannot be read counts as no claim and is logged once.</summary>
    public DateTime? lastClaimTime
    {
        get
        {
            var text = Preferences.GetString(PrefKeys.LastClaimTime, "");
            if (text.Length == 0) return null;
            if (ReferenceEquals(text, parsedText)) return parsedValue;
            if (ClaimTime.TryParse(text, Platform.Culture, out var t))
            {
                parsedText = text; parsedValue = t;
                return t;
            }
            if (loggedBadText != text)
            {
                loggedBadText = text;
                Platform.Log($"lastClaimTime '{text}' cannot be read; counted as no claim on record");
            }
            return null;
        }
        set
        {
            if (value == null) Preferences.DeleteKey(PrefKeys.LastClaimTime);
            else Preferences.SetString(PrefKeys.LastClaimTime, ClaimTime.ToText(value.Value));
        }
    }

    public void ChangeSpriteDays()
    {
        if (day == null) return;
        int s = CurrentStreak;
        for (int i = 0; i < day.childCount - 1 && i < daysImg.Length; i++)
        {
            var img = daysImg[i];
            if (img == null) continue;
            img.sprite = i < s ? claimSprite : i == s ? selectedSprite : comingSprite;
        }
    }

    public void UpdateRewardState()
    {
        canClaimReward = true;
        var last = lastClaimTime;
        if (last != null)
        {
            double hours = (UtcNow - last.Value).TotalHours;
            if (hours < 0 && loggedFutureText != Preferences.GetString(PrefKeys.LastClaimTime, ""))
            {
                loggedFutureText = Preferences.GetString(PrefKeys.LastClaimTime, "");
                Platform.Log($"lastClaimTime {loggedFutureText} lies ahead of the clock; the reward stays locked until a full cooldown after it");
            }
            if (hours > claimDeadline)
            {
                lastClaimTime = null;
                CurrentStreak = 0;
                ChangeSpriteDays(); // the tiles promise what the claim will pay: day 1 again
            }
            else if (hours < claimCooldown) canClaimReward = false;
        }
        UpdateRewardUI();
    }

    public void UpdateRewardUI()
    {
        if (ClaimButton != null) ClaimButton.interactable = canClaimReward && !claimRunning;
        if (ClaimbtnText == null) return;
        if (canClaimReward) { ClaimbtnText.text = "Claim"; shownSeconds = int.MinValue; return; }
        var last = lastClaimTime;
        if (last == null) return;
        var remaining = last.Value.AddHours(claimCooldown) - UtcNow;
        // The label changes once a second, so it is formatted only then.
        int whole = (int)Math.Floor(remaining.TotalSeconds);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        // A clock set back can leave more than a day to wait: the days are shown, not dropped.
        int days = whole / 86400, rest = whole % 86400;
        ClaimbtnText.text = days > 0
            ? string.Format(Platform.Culture, "{0}d {1:D2}:{2:D2}:{3:D2}", days, rest / 3600, rest / 60 % 60, rest % 60)
            : string.Format(Platform.Culture, "{0:D2}:{1:D2}:{2:D2}", Math.Max(0, rest / 3600), Math.Max(0, rest / 60 % 60), Math.Max(0, rest % 60));
    }

    public void ClaimReward()
    {
        if (!canClaimReward || claimRunning) return;
        int k = CurrentStreak;
        if (k < rewards.Length && ClaimRewardImg != null)
        {
            var r = rewards[k];
            var card = ClaimRewardImg.transform;
            if (card.childCount > 0 && card.GetChild(0).gameObject.GetComponent<Image>() is { } img)
            {
                img.sprite = r.sprite;
                if (r.sprite != null) img.size = new System.Numerics.Vector2(r.sprite.texture.width, r.sprite.texture.height);
            }
            if (card.childCount > 1 && card.GetChild(1).gameObject.GetComponent<Label>() is { } l1) l1.text = r.dayDetails;
            if (card.childCount > 2 && card.GetChild(2).gameObject.GetComponent<Label>() is { } l2) l2.text = r.rewardsTxt;
        }
        ClaimRewardConfirm();
    }

    public void ClaimRewardConfirm()
    {
        int k = CurrentStreak;
        DailyRewardAddCoins();
        GameEvents.Send(GameEvents.DailyRewardClaim);
        // The coins, the claim time and the next day all change in this frame, so they are saved in one write:
        // leaving during the count-up can neither lose the coins nor give the same day twice.
        lastClaimTime = UtcNow;
        int before = Preferences.GetInt(PrefKeys.Money, 0);
        paidIn = totalcoin > 0 ? (int)((long)Coins.Add(totalcoin) - before) : 0;
        CurrentStreak = (k + 1) % Math.Max(1, maxStreakCount);
        UpdateRewardState();
    }

    public void DailyRewardAddCoins()
    {
        int k = CurrentStreak;
        // Each claim counts its own day's coins from zero, so a second claim in one visit shows and pays its coins too.
        dayrewardcoin = 0;
        totalcoin = k < rewards.Length ? Math.Max(0, rewards[k].coins) : 0;
        ClaimDailyRewardConfirmPanel?.SetActive(true);
        if (coinmov != null)
        {
            coinmov.gameObject.SetActive(true);
            Tweens.Rewind(coinmov.gameObject);
            Tweens.Play(coinmov.gameObject);
        }
        if (countText != null) countText.text = "+0";
        claimRunning = true;
        UpdateRewardUI();
        StartRoutine(CountUp());
    }

    IEnumerator CountUp()
    {
        while (dayrewardcoin < totalcoin)
        {
            yield return CountTick;
            dayrewardcoin += CountStep;
            if (countText != null) countText.text = PlusText(Math.Min(dayrewardcoin, totalcoin));
        }
        claimRunning = false;
        if (coinmov != null)
        {
            Tweens.Rewind(coinmov.gameObject, includeDelay: true);
            Tweens.Pause(coinmov.gameObject);
        }
        ClaimDailyRewardConfirmPanel?.SetActive(false);
        ChangeSpriteDays();
        UpdateRewardUI();
    }
}
