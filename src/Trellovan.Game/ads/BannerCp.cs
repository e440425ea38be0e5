/*
 * Turns through the promoted games while enabled, sharing cpcount between the rotation and the
 * click handler so that GameOpenLink follows the entry whose turn it is. OnEnable asks the
 * advertising controller, if there is one, to hide its own banner before the rotation starts, and
 * OnDisable stops the endless loop.
 */
using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The cross-promotion banner: turns through its games every 3 s of real time while it is on.</summary>
public class BannerCp : Component
{
    public BannerData[] banner = Array.Empty<BannerData>();
    public Image? cptitle, Image1, Image2, Image3;
    public int cpcount;
    /// <summary>The store's details address up to and including "?id=".</summary>
    public string storeDetailsPrefix = "";
    readonly WaitRealSeconds turn = new(3f);

    protected override void OnEnable()
    {
        // ShowEntry indexes the array without a range check, so each rotation has to start from a
        // valid index.
        cpcount = 0;
        var ads = AdsController.Instance;
        if (ads != null) ads.HideBanner();
        StartRoutine(CpBannerActive());
    }

    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator CpBannerActive()
    {
        if (banner == null || banner.Length == 0) yield break;
        ShowEntry();
        while (true)
        {
            yield return turn;
            cpcount++;
            // With three entries, 2 steps to 3, exceeds 2 and becomes 0.
            if (cpcount > banner.Length - 1) cpcount = 0;
            ShowEntry();
        }
    }

    void ShowEntry()
    {
        var e = banner[cpcount];
        if (e == null) return;
        if (cptitle != null) cptitle.sprite = e.gamebg;
        if (Image1 != null) Image1.sprite = e.Image1;
        if (Image2 != null) Image2.sprite = e.Image2;
        if (Image3 != null) Image3.sprite = e.Image3;
    }

    public void GameOpenLink()
    {
        if (banner == null || cpcount < 0 || cpcount >= banner.Length) return;
        StoreLink.Open(storeDetailsPrefix, banner[cpcount]?.gamelink);
    }
}
