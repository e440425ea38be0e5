using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

// Loading the next scene behind the overlay, the completion panel's next and restart, and the pause's interstitial.
public sealed partial class Gamemanger
{
    /// <summary>Set once a reload has been asked for, so a second press does not start a second load.</summary>
    public bool isLeaving { get; internal set; }

    /// <summary>Loads a scene behind the loading overlay; the bar follows the load frame by frame, at any time scale.</summary>
    public IEnumerator Load(int sceneIndex)
    {
        isLeaving = true;
        return LoadingProgress.LoadBehind(sceneIndex, hud.loading_pannel, hud.fill_amount_image, null, hud.peranstage_text);
    }

    /// <summary>A full-screen advertisement (with a connection and a controller), then the panel.</summary>
    public IEnumerator ShowNativeInter(GameObject? panel) => AdsController.InterstitialThen(panel);

    public void nextbtn()
    {
        HideNativeBanner();
        if (isLeaving) return;
        FinishCountUp();
        var mode = GameMode.Current;
        int level = mode.SavedLevel;
        if (level <= LevelCount)
        {
            mode.Send(GameEvents.CompleteNextButtonLevel, level);
            if (sounds.finish_sound != null) sounds.finish_sound.enabled = false;
            StartRoutine(Load(mode.sceneIndex));
            // The finish muted the music for the celebration; the next level plays it as the settings say,
            // whether this level ended at a finish zone or at the pumps.
            if (IsAlive(audiomanger.instance)) audiomanger.instance!.Musicunmute();
        }
        if (level == LevelCount && completion.complete_pannel != null) completion.complete_pannel.SetActive(false);
    }

    public void restart()
    {
        HideNativeBanner();
        if (isLeaving) return;
        FinishCountUp();
        var mode = GameMode.Current;
        int level = mode.SavedLevel;
        bool fromCompletion = completion.complete_pannel != null && completion.complete_pannel.activeInHierarchy;
        mode.Send(fromCompletion ? GameEvents.CompleteRestartButtonLevel : GameEvents.PausedRestartButtonLevel, level);
        // Never below level 1: a level 0 has no level object.
        int counter = Math.Max(1, LevelCounter.Value - 1);
        LevelCounter.Value = counter;
        Preferences.SetInt(mode.currentKey, counter);
        mode.RaiseUnlock(counter);
        if (counter <= LevelCount)
        {
            StartRoutine(Load(mode.sceneIndex));
            // A replay is a level like any other: the music the finish muted plays again, as after next.
            if (fromCompletion && IsAlive(audiomanger.instance)) audiomanger.instance!.Musicunmute();
        }
        if (counter == LevelCount && completion.complete_pannel != null) completion.complete_pannel.SetActive(false);
    }

    /// <summary>The failed-level card's restart: the same level again, loaded afresh.</summary>
    public void RetryLevel()
    {
        HideNativeBanner();
        if (isLeaving) return;
        var mode = GameMode.Current;
        mode.Send(GameEvents.FailedRestartButtonLevel, mode.SavedLevel);
        StartRoutine(Load(mode.sceneIndex));
    }

    internal static void HideNativeBanner()
    {
        var ads = AdsController.Instance;
        if (ads != null) ads.HideBannerNative();
    }
}
