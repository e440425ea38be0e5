using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The garage: one bus of the catalogue on show at a time, its stat bars, price and lock mark, browsing
/// both ways round, buying with coins and the way on to the mode choice for an owned bus.
/// </summary>
public class garagemanger : Component
{
    static readonly PerWorld<garagemanger?> published = new();
    public static garagemanger? Instance { get => published.Value; set => published.Value = value; }

    public int buscurrentindex;
    public GameObject[] buses = Array.Empty<GameObject>();
    public busdata[] buses_data = Array.Empty<busdata>();
    public Button? buy_btn, select_btn;
    public Image? speed, control, power;
    public Image? speed1, control1, power1;
    public Label? price_txt, price_txt1;
    public Image? locks;
    public ParticleSystem? particle;
    public GameObject[] buses_image = Array.Empty<GameObject>();
    public GameObject? suffient_money;

    int shownPrice = int.MinValue;
    bool shownOwned;
    /// <summary>The details card's price line for a bus the player has: no price.</summary>
    public const string OwnedText = "owned", FreeText = "free";

    protected override void Awake()
    {
        // The first live instance keeps the place; a destroyed one is replaced.
        if (!IsAlive(Instance)) Instance = this;
    }

    protected override void Start()
    {
        CheckBus();
        int stored = Preferences.GetInt(PrefKeys.SelectedBus);
        // An index the catalogue does not have (an edited store) shows the first bus; the stored value stays until the player browses.
        buscurrentindex = stored >= 0 && stored < Math.Min(buses.Length, buses_data.Length) ? stored : 0;
        foreach (var b in buses) if (b != null) b.SetActive(false);
        ShowOnStand();
    }

    protected override void Update()
    {
        RememberOwned();
        ShowOnStand();
        updateui();
        bus_data();
    }

    int standShows = -1;

    /// <summary>The stand shows the bus on show while the garage is open, and the bus to drive everywhere else.</summary>
    void ShowOnStand()
    {
        var ui = Uimanger.instance;
        bool browsing = IsAlive(ui) && ui!.garage_pannel != null && ui.garage_pannel.activeInHierarchy;
        int want = browsing ? buscurrentindex : busdata.Driven(buses_data);
        if (want == standShows) return;
        for (int i = 0; i < buses.Length; i++) SetShown(i, i == want);
        standShows = want;
    }

    /// <summary>An owned bus on show in the garage is the one to drive, until another owned one is shown.</summary>
    void RememberOwned()
    {
        var d = Current;
        if (d == null || !d.isunlocked || Preferences.GetInt(PrefKeys.DriveBus, -1) == buscurrentindex) return;
        Preferences.SetInt(PrefKeys.DriveBus, buscurrentindex);
    }

    /// <summary>
    /// Null when the index has no data entry; callers then leave the widgets as they are.
    /// </summary>
    busdata? Current => buscurrentindex >= 0 && buscurrentindex < buses_data.Length ? buses_data[buscurrentindex] : null;

    public void CheckBus()
    {
        foreach (var d in buses_data)
            if (d != null) d.isunlocked = PrefKeys.IsBusOwned(d.name, d.price);
    }

    public void updateui()
    {
        var d = Current;
        if (d == null) return;
        if (d.isunlocked)
        {
            Show(buy_btn, false); Show(select_btn, true);
            if (price_txt != null) price_txt.enabled = false;
            if (locks != null) locks.enabled = false;
        }
        else
        {
            if (price_txt != null) price_txt.enabled = true;
            if (locks != null) locks.enabled = true;
            Show(select_btn, false); Show(buy_btn, true);
        }
        // Both price lines follow the bus on show, so the details card never keeps another bus's price.
        if (d.price == shownPrice && d.isunlocked == shownOwned) return;
        shownPrice = d.price; shownOwned = d.isunlocked;
        var text = d.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (price_txt != null) price_txt.text = text;
        if (price_txt1 != null) price_txt1.text = !d.isunlocked ? text : d.price <= 0 ? FreeText : OwnedText;
    }

    public void bus_data()
    {
        var d = Current;
        if (d == null) return;
        if (power != null) power.fillAmount = d.power;
        if (control != null) control.fillAmount = d.control;
        if (speed != null) speed.fillAmount = d.speed;
    }

    public void nextbtn()
    {
        if (buses.Length == 0) return;
        SetShown(buscurrentindex, false);
        buscurrentindex++;
        // Wraps past the end: with 5 buses, index 4 steps to 5 and becomes 0.
        if (buscurrentindex >= buses.Length) buscurrentindex = 0;
        SetShown(buscurrentindex, true);
        Preferences.SetInt(PrefKeys.SelectedBus, buscurrentindex);
    }

    public void prevbtn()
    {
        if (buses.Length == 0) return;
        SetShown(buscurrentindex, false);
        // Wraps the other way: with 5 buses, index 0 goes to 4.
        buscurrentindex = buscurrentindex <= 0 ? buses.Length - 1 : buscurrentindex - 1;
        SetShown(buscurrentindex, true);
        Preferences.SetInt(PrefKeys.SelectedBus, buscurrentindex);
    }

    public void unlockbus()
    {
        Preferences.SetInt(PrefKeys.SelectedBus, buscurrentindex);
        var d = Current;
        int money = Preferences.GetInt(PrefKeys.Money);
        if (d != null)
        {
            if (money < d.price) Show(suffient_money, true);
            else
            {
                d.isunlocked = true;
                Preferences.SetInt(d.name, 1);
                Coins.Add(-d.price);
            }
        }
        var ui = Uimanger.instance;
        if (IsAlive(ui)) Show(ui!.buy_pannel, false);
    }

    public void bus_img_change()
    {
        // Only the first five pictures are handled, here and in the selection below; a stored
        // index above 4 shows none.
        for (int i = 0; i < Math.Min(5, buses_image.Length); i++) if (buses_image[i] != null) buses_image[i].SetActive(false);
        int sel = Preferences.GetInt(PrefKeys.SelectedBus);
        if (sel >= 0 && sel <= 4 && sel < buses_image.Length && buses_image[sel] != null) buses_image[sel].SetActive(true);
        var d = Current;
        if (d == null) return;
        if (power1 != null) power1.fillAmount = d.power;
        if (control1 != null) control1.fillAmount = d.control;
        if (speed1 != null) speed1.fillAmount = d.speed;
    }

    public void buses_buy_pannel_off()
    {
        var ui = Uimanger.instance;
        if (IsAlive(ui)) Show(ui!.buy_pannel, false);
    }

    public void insufficient_money_pannel_off() => Show(suffient_money, false);
    public void garage_effect() => particle?.Play();

    void SetShown(int i, bool on) { if (i >= 0 && i < buses.Length && buses[i] != null) buses[i].SetActive(on); }
    static void Show(Component? c, bool on) { if (c != null) Show(c.gameObject, on); }
}
