using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>
/// The level pages' buttons: which city levels can be pressed (from the unlock counter), and the level the
/// player picks, kept in the store for the driving scene and in <see cref="current_level"/>.
/// </summary>
public class levelselection : Component
{
    /// <summary>The last menu's component; its <see cref="current_level"/> stays readable after the menu is gone.</summary>
    static readonly PerWorld<levelselection?> published = new();
    public static levelselection? instance { get => published.Value; set => published.Value = value; }

    public Button[] levels_city_btn = Array.Empty<Button>();
    public Button[] levels_easy_btn = Array.Empty<Button>();
    public Button[] levels_offroad_btn = Array.Empty<Button>();
    public int current_level;

    protected override void Awake()
    {
        instance = this;
        PrefKeys.Seed(PrefKeys.CityLevelUnlock, 1);
        PrefKeys.Seed(PrefKeys.EasyParkingLevelUnlock, 1);
        PrefKeys.Seed(PrefKeys.OffroadLevelUnlock, 1);
    }

    /// <summary>Completed levels lose child 0 and the lock (child 2), the newest loses the lock; the rest stay locked.</summary>
    public void unlocklevels_city() => Unlock(levels_city_btn, PrefKeys.CityLevelUnlock);

    /// <summary>The easy-parking page's buttons, by the same rule from "easyparkinglevelunlock".</summary>
    public void unlocklevels_easy() => Unlock(levels_easy_btn, PrefKeys.EasyParkingLevelUnlock);

    /// <summary>The offroad page's buttons, from "offroadlevelunlock".</summary>
    public void unlocklevels_offroad() => Unlock(levels_offroad_btn, PrefKeys.OffroadLevelUnlock);

    static void Unlock(Button[] buttons, string key)
    {
        // Level 1 is always open, whatever an edited file holds (the menu's check logs such a value).
        int u = Math.Max(1, Preferences.GetInt(key));
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            int n = i + 1;
            b.interactable = false;
            if (n < u) { Hide(b, 2); b.interactable = true; Hide(b, 0); }
            else if (n == u) { Hide(b, 2); b.interactable = true; }
        }
    }

    static void Hide(Button b, int child)
    {
        if (b.transform.childCount > child) b.GetChild(child).gameObject.SetActive(false);
    }

    public void select_level_city(int city)
    {
        current_level = city;
        GameMode.Current = GameMode.City;
        GameEvents.Send(GameEvents.StartedLevel, city);
        Preferences.SetInt(PrefKeys.CurrentLevelCity, current_level);
    }

    public void select_level_easy(int easy) { current_level = easy; GameMode.Current = GameMode.Parking; Preferences.SetInt(PrefKeys.CurrentLevelEasy, easy); }
    public void select_level_offroad(int offroad) { current_level = offroad; GameMode.Current = GameMode.Offroad; Preferences.SetInt(PrefKeys.CurrentLevelOffroad, offroad); }
}
