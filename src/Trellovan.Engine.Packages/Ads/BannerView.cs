/*
 * Builds the widget tree for one ad once, inactive, and afterwards changes only its contents,
 * anchor and active state. Load takes the network's decision at once; the answer arrives later on
 * a worker thread, which posts the view change to the main thread and then raises the event. Show,
 * Hide and a successful load all end in Refresh, which fills the widgets, sets visibility and
 * reports the impression. The view and its flags belong to the main thread, so the load's worker
 * callback checks only the destroyed flag. Destroy is final: later calls and answers do nothing to
 * the view.
 */
using System.Numerics;

namespace Trellovan.Engine.Packages.Ads;

/// <summary>
/// A banner of the local network: made with a unit id, a size and a position; loaded with a request;
/// shown, hidden, moved and destroyed. Once loaded it appears at its position by itself unless it was
/// hidden. Its events are raised on worker threads. On screen it is a widget of the network's layer,
/// which is drawn above the game's interface and the GUI pass.
/// </summary>
public sealed class BannerView
{
    readonly AdNetwork net;
    /// <summary>
    /// Shared by all of this banner's events: jobs run one at a time, so one event's handlers
    /// return before the next event is raised.
    /// </summary>
    readonly EventChain chain = new();
    readonly string kind;
    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; private set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    /// <summary>The player tapped the banner and its page opened.</summary>
    public event Action? Opening;
    /// <summary>The player is back from the banner's page.</summary>
    public event Action? Closed;
    public event Action<AdValue>? Paid;

    bool loaded, hidden, paidForLoad;
    /// <summary>
    /// Volatile because Destroy sets it on the caller's thread while a load's callback reads it on
    /// a worker.
    /// </summary>
    volatile bool destroyed;
    /// <summary>
    /// Number of the latest Load. If Load is called twice before the first answer, result 1 meets
    /// generation 2 and is dropped, so only the newest request dresses the view.
    /// </summary>
    int generation;
    HouseCreative? creative;
    readonly GameObject view;
    readonly Panel frame;
    readonly Image picture, icon;
    readonly Label title, tagline, cta;

    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        net = World.Current.Service<AdNetwork>();
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        kind = size == AdSize.MediumRectangle ? "medium rectangle" : "banner";
        // Height 50 gives the strip layout, 250 the card. Dress repeats this test and must agree
        // with it, or the strip would get the card's picture and texts.
        bool tall = size.Height >= 150;
        view = new GameObject(tall ? "ad_medium_rectangle" : "ad_banner", net.BannerLayer);
        frame = view.AddComponent<Panel>();
        // Two interface units per ad unit, the same factor as in AdNetwork.DensityFor: 320x50
        // becomes 640x100.
        frame.size = new Vector2(size.Width * 2, size.Height * 2);
        frame.cornerRadius = tall ? 14 : 0;
        frame.color = Color.White;
        frame.border = new Color(0, 0, 0, 0.25f);
        if (tall)
        {
            // A 16:9 picture at full width: 300 ad units give 600 x 337.5, leaving 162.5 of the
            // 500 height for the icon, texts and pill.
            picture = Widget<Image>("ad_picture", Anchor.Top, new Vector2(0, 0), new Vector2(frame.size.X, frame.size.X * 9 / 16));
            icon = Widget<Image>("ad_icon", Anchor.BottomLeft, new Vector2(20, -20), new Vector2(110, 110));
            title = Text("ad_title", Anchor.BottomLeft, new Vector2(146, -86), new Vector2(300, 46), 36, Color.Hex("#1b2333"));
            tagline = Text("ad_tagline", Anchor.BottomLeft, new Vector2(146, -44), new Vector2(430, 36), 22, Color.Hex("#5a6372"));
            var pill = Widget<Panel>("ad_cta", Anchor.BottomRight, new Vector2(-20, -90), new Vector2(140, 54));
            pill.cornerRadius = 27;
            cta = Text("ad_cta_text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 26, Color.White, pill.gameObject);
        }
        else
        {
            picture = Widget<Image>("ad_picture", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            icon = Widget<Image>("ad_icon", Anchor.Left, new Vector2(12, 0), new Vector2(80, 80));
            title = Text("ad_title", Anchor.Left, new Vector2(108, -18), new Vector2(360, 44), 34, Color.White);
            tagline = Text("ad_tagline", Anchor.Left, new Vector2(108, 22), new Vector2(400, 32), 22, new Color(1, 1, 1, 0.85f));
            var pill = Widget<Panel>("ad_cta", Anchor.Right, new Vector2(-18, 0), new Vector2(120, 56));
            pill.cornerRadius = 28;
            cta = Text("ad_cta_text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 26, Color.Hex("#1b2333"), pill.gameObject);
        }
        var badge = Widget<Panel>("ad_badge", Anchor.TopLeft, new Vector2(4, 4), new Vector2(40, 24));
        badge.color = Color.Hex("#f2c94c"); badge.cornerRadius = 5;
        Text("ad_badge_text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, 16, Color.Hex("#1b2333"), badge.gameObject).text = "Ad";
        var tap = Widget<Button>("ad_tap", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        tap.color = tap.pressedColor = tap.disabledColor = Color.Clear;
        tap.border = Color.Clear;
        tap.onClick.AddListener(Tapped);
        Place();
        view.SetActive(false);
    }

    T Widget<T>(string name, Anchor anchor, Vector2 offset, Vector2 size, GameObject? parent = null) where T : Widget, new()
    {
        var w = new GameObject(name, (parent ?? view).transform).AddComponent<T>();
        w.anchor = anchor; w.offset = offset; w.size = size;
        return w;
    }

    Label Text(string name, Anchor anchor, Vector2 offset, Vector2 size, float font, Color color, GameObject? parent = null)
    {
        var l = Widget<Label>(name, anchor, offset, size, parent);
        l.fontSize = font; l.color = color; l.shadow = false;
        l.align = anchor == Anchor.Stretch ? TextAlign.Center : TextAlign.Left;
        return l;
    }

    public bool IsLoaded => loaded;
    public bool IsHidden => hidden;
    public bool IsDestroyed => destroyed;
    /// <summary>On screen right now.</summary>
    public bool IsVisible => loaded && !hidden && !destroyed;
    public HouseCreative? Creative => creative;
    /// <summary>The view's object on the network's layer, for those who want to look at it.</summary>
    public GameObject ViewObject => view;

    /// <summary>
    /// With an interface scale of 1.5 the density is 3, so a height of 50 gives 150 pixels.
    /// </summary>
    public float HeightInPixels() => MathF.Round(Size.Height * net.Density);
    public float WidthInPixels() => MathF.Round(Size.Width * net.Density);

    public void Load(AdRequest request)
    {
        if (destroyed) return;
        int gen = ++generation;
        // The outcome is fixed here, before the latency: losing the connection while waiting does
        // not change it.
        var error = net.DecideLoad(kind, UnitId, out var c);
        var world = net.World;
        net.Schedule(chain, net.Settings.LatencySeconds, () =>
        {
            if (destroyed) return;
            // A failure touches neither creative nor flags, so an ad already on screen stays.
            if (error != null) { FailedToLoad?.Invoke(error); return; }
            // The view changes on the main thread first; the handlers' own posts come after it.
            world.Post(() =>
            {
                if (destroyed || gen != generation) return;
                creative = c; loaded = true; paidForLoad = false;
                Refresh();
            });
            // IsLoaded may still be false inside a handler; work it passes to ExecuteInUpdate runs
            // after the view change posted above.
            Loaded?.Invoke();
        });
    }

    public void Show() { if (destroyed) return; hidden = false; Refresh(); }
    /// <summary>
    /// The flag outlives loads: a banner hidden before its answer comes stays off screen until
    /// Show.
    /// </summary>
    public void Hide() { if (destroyed) return; hidden = true; Refresh(); }

    public void SetPosition(AdPosition position)
    {
        if (destroyed) return;
        Position = position;
        Place();
    }

    public void Destroy()
    {
        if (destroyed) return;
        // Set before the view goes, so answers still on their way return early.
        destroyed = true;
        GameObject.Destroy(view);
    }

    void Place()
    {
        frame.anchor = Position.ToAnchor();
    }

    void Refresh()
    {
        if (destroyed || !GameObject.IsAlive(view)) return;
        if (creative != null) Dress(creative);
        view.SetActive(IsVisible);
        // Paid is raised once per successful load, when the ad first becomes visible; hiding and
        // showing again adds nothing.
        if (IsVisible && !paidForLoad)
        {
            paidForLoad = true;
            // Both sizes count as "banner": 1200 millionths, or 0.0012 USD.
            var value = AdNetwork.ImpressionValue("banner");
            net.Schedule(chain, 0, () => Paid?.Invoke(value));
        }
    }

    void Dress(HouseCreative c)
    {
        bool tall = Size.Height >= 150;
        picture.sprite = tall ? c.Scene : c.Strip;
        icon.sprite = c.Icon;
        title.text = c.Title;
        tagline.text = c.Tagline;
        cta.text = tall ? "INSTALL" : c.CallToAction;
        // The pill is found as the label's parent, so the label must stay its direct child.
        var pill = cta.transform.parent!.gameObject.GetComponent<Panel>()!;
        pill.color = tall ? c.Accent.Scale(0.9f) : c.Accent;
    }

    void Tapped()
    {
        if (!IsVisible || creative == null) return;
        // Schedule only queues the event, so the page opens without waiting for Opening's
        // handlers.
        net.Schedule(chain, 0, () => Opening?.Invoke());
        Platform.OpenUrl(creative.Link);
        net.Schedule(chain, 0, () => Closed?.Invoke());
    }
}
