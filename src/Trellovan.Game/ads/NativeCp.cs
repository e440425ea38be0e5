/*
 * Shows one promoted game at a time in a single image and opens the store link of the entry
 * cpcount points at. Enabling restarts from the first entry; disabling stops the loop, which
 * otherwise ends only for a null or empty list.
 */
using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The cross-promotion stand-in for the native banner: one picture per game, 3 s of real time each.</summary>
public class NativeCp : Component
{
    public NativeData[] native = Array.Empty<NativeData>();
    public Image? ads;
    public int cpcount;
    public string storeDetailsPrefix = "";
    readonly WaitRealSeconds turn = new(3f);

    protected override void OnEnable()
    {
        cpcount = 0;
        StartRoutine(CpBannerActive());
    }

    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator CpBannerActive()
    {
        if (native == null || native.Length == 0) yield break;
        ShowEntry();
        while (true)
        {
            yield return turn;
            cpcount++;
            // With two entries the index runs 0, 1, 0; a single entry stays at 0.
            if (cpcount > native.Length - 1) cpcount = 0;
            ShowEntry();
        }
    }

    void ShowEntry()
    {
        // A null entry still takes its 3 s turn, with the previous picture left in place.
        if (ads != null && native[cpcount] != null) ads.sprite = native[cpcount].ads_sprite;
    }

    public void GameOpenLink()
    {
        if (native == null || cpcount < 0 || cpcount >= native.Length) return;
        StoreLink.Open(storeDetailsPrefix, native[cpcount]?.gamelink);
    }
}
