using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>A label that shows the coin balance, re-formatted only when it changes: a card over the menu shows what a reward paid.</summary>
public sealed class CoinBalance : Component
{
    public Label? text;
    int shown;
    bool any;

    protected override void OnEnable() => Refresh();
    protected override void Update() => Refresh();

    void Refresh()
    {
        int m = Preferences.GetInt(PrefKeys.Money);
        if ((any && m == shown) || text == null) return;
        shown = m; any = true;
        text.text = m.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
