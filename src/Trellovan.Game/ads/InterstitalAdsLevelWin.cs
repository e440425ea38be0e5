/*
 * Keeps the panel's buttons locked while an interstitial placement runs, then unlocks them and
 * invokes nativeadsload. The routine starts on enable or through CompletAdsWin.
 */
using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>On the level-win panel: locks its buttons, waits, runs the interstitial placement, unlocks them.</summary>
public class InterstitalAdsLevelWin : Component
{
    public float waittime = 3;
    public Button?[] btns = Array.Empty<Button?>();
    public EventList? nativeadsload;
    WaitRealSeconds? wait;

    protected override void OnEnable() => StartRoutine(ShowcompleteAdsAfterLevelWin());

    public void CompletAdsWin() => StartRoutine(ShowcompleteAdsAfterLevelWin());

    public IEnumerator ShowcompleteAdsAfterLevelWin()
    {
        ButtonsIntreactableFalseorTrue(false);
        // The wait object is reused until waittime changes, so a new value counts from the next
        // run.
        if (wait == null || wait.seconds != waittime) wait = new WaitRealSeconds(waittime);
        yield return wait;
        // Without a controller or connection this ends at once; otherwise it adds two 2 s waits,
        // so the default lock lasts about 7 s.
        yield return AdsController.InterstitialPlacementSequence();
        ButtonsIntreactableFalseorTrue(true);
        nativeadsload?.Invoke();
    }

    public void ButtonsIntreactableFalseorTrue(bool isActive)
    {
        foreach (var b in btns ?? Array.Empty<Button?>())
            if (IsAlive(b)) b!.interactable = isActive;
    }
}
