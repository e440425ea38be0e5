using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>One bus of the garage's catalogue; <c>name</c> is also its key in the store.</summary>
public sealed class busdata
{
    public string name = "";
    public int index;
    public int price;
    public bool isunlocked;
    public float power, control, speed;

    /// <summary>
    /// The bus the menu's stand and the city show: the last owned bus the garage had on show, else the browsed
    /// one when it is owned, else the first. Browsing past a bus still to buy never puts it on the road.
    /// </summary>
    public static int Driven(IReadOnlyList<busdata> buses)
    {
        bool Owned(int i) => i >= 0 && i < buses.Count && buses[i] != null && PrefKeys.IsBusOwned(buses[i].name, buses[i].price);
        int drive = Preferences.GetInt(PrefKeys.DriveBus, -1);
        if (Owned(drive)) return drive;
        int browsed = Preferences.GetInt(PrefKeys.SelectedBus, 0);
        return Owned(browsed) ? browsed : 0;
    }

    public static busdata[] From(IEnumerable<Scenes.BusSpec> catalogue) =>
        catalogue.Select((b, i) => new busdata { name = b.name, index = i, price = b.price, power = b.power, control = b.control, speed = b.speed }).ToArray();
}
