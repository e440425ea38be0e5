using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The main menu's controller. For now it shows the balance and leads to the city.</summary>
public class Uimanger : Component
{
    public static Uimanger? instance;
    public Label? coin_text;
    /// <summary>The menu's coin label, as the video reward writes it.</summary>
    public Label? money_text1;
    int shownMoney = int.MinValue;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        PrefKeys.Seed(PrefKeys.Money, PrefKeys.StartingMoney);
        GameEvents.Send(GameEvents.MainMenuLaunched);
    }

    protected override void Update()
    {
        int m = Preferences.GetInt(PrefKeys.Money);
        if (m != shownMoney && coin_text != null) { shownMoney = m; coin_text.text = m.ToString(Platform.Culture); }
    }

    public void playbtn() => SceneLoader.LoadAsync(2);
}
