/*
 * Builds the overlay of a shown full-screen ad and runs its clock. FullScreenAd.Show calls Open,
 * which creates the canvas and its widgets, attaches the view to the same root, fills in the
 * fields and runs one Tick. After that Update feeds Tick each frame, and Tick either counts down
 * to the reward or to the moment the close button appears. The results go back to the ad that
 * opened it: RewardEarned from Tick and ClosedByPlayer from Close. The earned and closed flags
 * make each report happen at most once.
 */
using System.Globalization;
using System.Numerics;

namespace Trellovan.Engine.Packages.Ads;

/// <summary>
/// The overlay of a shown full-screen ad, above every other layer. An interstitial offers its close
/// button after a short delay; a rewarded video counts down, earns its reward at zero and can be
/// closed at any time (earlier means no reward). Time here is real time, so it runs while the game is paused.
/// </summary>
public sealed class FullScreenAdView : Component
{
    /// <summary>
    /// Assigned by Open after the component is attached; Tick and Close rely on it, so a view has
    /// to be created through Open.
    /// </summary>
    FullScreenAd ad = null!;
    /// <summary>
    /// rewarded is fixed by Open, while earned and closed only ever go from false to true.
    /// </summary>
    bool rewarded, earned, closed;
    float elapsed, closeDelay, rewardSeconds;
    Reward reward;
    GameObject closeButton = null!;
    Label countdown = null!;
    /// <summary>
    /// Stays null for an interstitial, which has no progress bar.
    /// </summary>
    Image? progress;
    /// <summary>
    /// The whole second now on display; -1 matches no real countdown value, so the first Tick
    /// always writes its text.
    /// </summary>
    int shownSecond = -1;

    public bool Rewarded => rewarded;
    public bool RewardWasEarned => earned;

    internal static FullScreenAdView Open(FullScreenAd ad, HouseCreative c, bool rewarded, AdNetworkSettings s)
    {
        var root = new GameObject(rewarded ? "rewarded_overlay" : "interstitial_overlay");
        // The ad leaves its showing state only through Close. An overlay lost without that call
        // would leave the ad ignoring Load and answering Show with AlreadyShown.
        GameObject.KeepAcrossLoads(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = UiSystem.OverGuiSortOrder + 200;
        canvas.fitsWindowOnly = true; // the network's own page, not the game's


        var backdrop = Add<Panel>(root, "ad_backdrop", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        backdrop.color = Color.Hex("#05070c"); backdrop.cornerRadius = 0;
        var b = backdrop.gameObject;
        var pic = Add<Image>(b, "ad_picture", Anchor.Center, new Vector2(0, -60), new Vector2(1280, 720));
        pic.sprite = c.Scene;
        Text(b, "ad_title", c.Title, Anchor.Center, new Vector2(0, 350), new Vector2(1400, 80), 62, Color.White);
        Text(b, "ad_tagline", c.Tagline, Anchor.Center, new Vector2(0, 420), new Vector2(1400, 50), 34, Color.Hex("#c8d0e0"));
        var ctaBtn = Add<Button>(b, "ad_cta_btn", Anchor.Center, new Vector2(500, 230), new Vector2(240, 90));
        ctaBtn.color = c.Accent; ctaBtn.pressedColor = c.Accent.Scale(0.8f);
        Text(ctaBtn.gameObject, "ad_cta_btn_text", c.CallToAction, Anchor.Stretch, Vector2.Zero, Vector2.Zero, 40, Color.Hex("#1b2333"));
        var link = c.Link;
        // Following the link neither closes the overlay nor stops the countdown.
        ctaBtn.onClick.AddListener(() => Platform.OpenUrl(link));
        var badge = Add<Panel>(b, "ad_badge", Anchor.TopLeft, new Vector2(32, 32), new Vector2(72, 42));
        badge.color = Color.Hex("#f2c94c"); badge.cornerRadius = 8;
        Text(badge.gameObject, "ad_badge_text", "Ad", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 28, Color.Hex("#1b2333"));

        var close = Add<Button>(b, "ad_close_btn", Anchor.TopRight, new Vector2(-32, 28), new Vector2(88, 88));
        close.color = new Color(1, 1, 1, 0.18f); close.pressedColor = new Color(1, 1, 1, 0.32f); close.cornerRadius = 44;
        Text(close.gameObject, "ad_close_btn_text", "×", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 64, Color.White);

        var view = root.AddComponent<FullScreenAdView>();
        view.ad = ad; view.rewarded = rewarded;
        // Negative settings count as 0: the close button is there from the start, or the reward is
        // earned at once.
        view.closeDelay = Math.Max(0, s.CloseDelaySeconds);
        view.rewardSeconds = Math.Max(0, s.RewardSeconds);
        view.reward = new Reward(s.RewardType, s.RewardAmount);
        view.closeButton = close.gameObject;
        close.onClick.AddListener(view.Close);
        // Keys and gamepad: the close button is the main button, and back closes as it would (once it is offered).
        backdrop.Navigable(close, () => { if (view.closeButton.activeSelf) view.Close(); });
        if (rewarded)
        {
            view.countdown = Text(b, "ad_countdown_text", "", Anchor.Top, new Vector2(0, 40), new Vector2(900, 60), 44, Color.White);
            var track = Add<Panel>(b, "ad_progress_track", Anchor.Center, new Vector2(0, 306), new Vector2(1280, 12));
            track.color = new Color(1, 1, 1, 0.2f); track.cornerRadius = 6; track.catchesClicks = false;
            view.progress = Add<Image>(track.gameObject, "ad_progress", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            view.progress.color = c.Accent; view.progress.cornerRadius = 6; view.progress.fillAmount = 0;
        }
        else
        {
            // Takes the same corner and size as the close button, so the number stands where the
            // button will appear.
            view.countdown = Text(b, "ad_countdown_text", "", Anchor.TopRight, new Vector2(-32, 28), new Vector2(88, 88), 44, Color.White);
            // With no delay the button stays active, Tick skips its interstitial branch and the
            // countdown text stays empty.
            close.gameObject.SetActive(view.closeDelay <= 0);
        }
        // Shows the right text before the first frame passes; it needs the fields set above. A
        // reward time of 0 is earned right here, inside Open.
        view.Tick(0);
        return view;
    }

    /// <summary>
    /// Attaches the widget to a new child object of the parent and returns it, so that the caller
    /// can style it or hang further widgets below it.
    /// </summary>
    static T Add<T>(GameObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size) where T : Widget, new()
    {
        var w = new GameObject(name, parent.transform).AddComponent<T>();
        w.anchor = anchor; w.offset = offset; w.size = size;
        return w;
    }

    static Label Text(GameObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size, float font, Color color)
    {
        var l = Add<Label>(parent, name, anchor, offset, size);
        l.text = text; l.fontSize = font; l.color = color;
        return l;
    }

    protected override void Update() => Tick(World.Current.Time.unscaledDeltaTime);

    void Tick(float dt)
    {
        // Time stops counting at Close, so a video closed early cannot earn its reward afterwards.
        if (closed) return;
        elapsed += dt;
        if (rewarded)
        {
            if (!earned && elapsed >= rewardSeconds)
            {
                // Set before the ad is told, so later ticks skip this branch and the reward is
                // reported once.
                earned = true;
                ad.RewardEarned(reward);
                countdown.text = "Reward earned! Close the video to collect it.";
            }
            else if (!earned)
            {
                // Rounds up: with 5 seconds to wait and 1.2 elapsed, 3.8 is shown as 4. The last
                // part of a second shows 1, since at zero the branch above takes over.
                int left = (int)MathF.Ceiling(rewardSeconds - elapsed);
                // The text is rebuilt only when the whole second changes, not on each frame.
                if (left != shownSecond) { shownSecond = left; countdown.text = string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s"); }
            }
            // A reward time of 0 shows a full bar instead of dividing by zero.
            if (progress != null) progress.fillAmount = rewardSeconds <= 0 ? 1 : elapsed / rewardSeconds;
        }
        else if (!closeButton.activeSelf)
        {
            // Activating the button also ends this branch for good, because it is entered only
            // while the button is inactive.
            if (elapsed >= closeDelay) { closeButton.SetActive(true); countdown.text = ""; }
            else
            {
                int left = (int)MathF.Ceiling(closeDelay - elapsed);
                if (left != shownSecond) { shownSecond = left; countdown.text = left.ToString(CultureInfo.InvariantCulture); }
            }
        }
    }

    /// <summary>What the close button does.</summary>
    public void Close()
    {
        // The button and the back action both lead here; only the first call destroys the overlay
        // and has the ad schedule its Closed event.
        if (closed) return;
        closed = true;
        GameObject.Destroy(gameObject);
        ad.ClosedByPlayer();
    }
}
