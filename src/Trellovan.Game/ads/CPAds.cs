/*
 * Rotates pictures in one image and opens the current one's link on a click. The rotation starts
 * on enable when isEnablebool is set, or through Ads, which also makes the image's object active;
 * currentAds ties the picture to the link.
 */
using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>A stand-alone promotion picture for any panel: a new picture every 5 s of game time.</summary>
public class CPAds : Component
{
    public bool isEnablebool;
    public CPAdInfo[] cpAdsInfo = Array.Empty<CPAdInfo>();
    public Image? Adsimg;
    public int currentAds;
    readonly WaitSeconds turn = new(5f);

    protected override void OnEnable()
    {
        if (isEnablebool) StartRoutine(StartAdsCp());
    }

    public void Ads()
    {
        if (IsAlive(Adsimg)) Adsimg!.gameObject.SetActive(true);
        StartRoutine(StartAdsCp());
    }

    public void ClickAds()
    {
        if (cpAdsInfo == null || currentAds < 0 || currentAds >= cpAdsInfo.Length) return;
        Platform.OpenUrl(cpAdsInfo[currentAds].linkgame);
    }

    public IEnumerator StartAdsCp()
    {
        if (cpAdsInfo == null || cpAdsInfo.Length == 0) yield break;
        while (true)
        {
            // Stepping comes before showing, so from 0 with three pictures the order is 1, 2, 0,
            // and currentAds matches the picture during the wait.
            currentAds++;
            if (currentAds >= cpAdsInfo.Length) currentAds = 0;
            if (Adsimg != null) Adsimg.sprite = cpAdsInfo[currentAds].cpImg;
            yield return turn;
        }
    }
}
