using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The menu's share and rate buttons: sharing opens the game's own "Share Via" sheet, rating opens the store page.</summary>
public sealed class ShareAndRate : Component
{
    public const string DefaultAppId = "YOUR_ID";
    public string subject = "Trellovan";
    /// <summary>The store's web page of the game; filled from the store settings when left empty.</summary>
    public string body = "";
    /// <summary>The store's details address up to the id, the same setting the cross-promotion links use.</summary>
    public string storeDetailsPrefix = "";
    public string appId = DefaultAppId;
    public ShareSheet? sheet;

    public string StorePage => StoreLink.For(storeDetailsPrefix, appId) ?? "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(body)) body = StorePage;
    }

    public void OnAndroidTextSharingClick() => StartRoutine(Share());

    /// <summary>Kept for the other phone's button; it has nothing to do here.</summary>
    public void OniOSTextSharingClick() { }

    public void RateUs() => StoreLink.Open(storeDetailsPrefix, appId);

    IEnumerator Share()
    {
        yield return WaitEndOfFrame.Instance;
        if (sheet == null) { Platform.Log("share sheet missing; nothing shared"); yield break; }
        sheet.Show(subject, body);
    }
}
