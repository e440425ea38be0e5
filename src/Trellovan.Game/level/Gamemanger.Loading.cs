using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// Loading the next scene behind the overlay, and the completion panel's next and restart.
public sealed partial class Gamemanger
{
    /// <summary>Loads a scene behind the loading overlay; the bar follows the load frame by frame, at any time scale.</summary>
    public IEnumerator Load(int sceneIndex)
    {
        var op = SceneLoader.LoadAsync(sceneIndex);
        loading_pannel.SetActive(true);
        while (!op.isDone)
        {
            LoadingProgress.Show(op, fill_amount_image, null, peranstage_text);
            yield return null;
        }
    }

    public void nextbtn()
    {
        HideNativeBanner();
        int level = Preferences.GetInt(PrefKeys.CurrentLevelCity, 0);
        if (level <= LevelCount)
        {
            GameEvents.Send(GameEvents.CompleteNextButtonLevel, level);
            if (finish_sound != null) finish_sound.enabled = false;
            StartRoutine(Load(2));
            if (IsAlive(audiomanger.instance)) audiomanger.instance!.togglemusic();
        }
        if (level == LevelCount && complete_pannel != null) complete_pannel.SetActive(false);
    }

    public void restart()
    {
        HideNativeBanner();
        int level = Preferences.GetInt(PrefKeys.CurrentLevelCity, 0);
        bool fromCompletion = complete_pannel != null && complete_pannel.activeInHierarchy;
        GameEvents.Send(fromCompletion ? GameEvents.CompleteRestartButtonLevel : GameEvents.PausedRestartButtonLevel, level);
        // Never below level 1: a level 0 would have no level object and would lock the first level in the menu.
        level = Math.Max(1, level - 1);
        Preferences.SetInt(PrefKeys.CurrentLevelCity, level);
        Preferences.SetInt(PrefKeys.CityLevelUnlock, level);
        if (level <= LevelCount) StartRoutine(Load(2));
        if (level == LevelCount && complete_pannel != null) complete_pannel.SetActive(false);
    }

    static void HideNativeBanner()
    {
        var ads = AdsController.Instance;
        if (ads != null) ads.HideBannerNative();
    }
}
