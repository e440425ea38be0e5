using System.Collections;
using Trellovan.Engine;

namespace Trellovan.Game;

/// <summary>The menu's share and rate buttons: sharing opens the game's own "Share Via" sheet, rating opens the store page.</summary>
public sealed class ShareAndRate : Component
{
    public const string DefaultAppId = StoreLink.PlaceholderId;
    public string subject = "Trellovan";
    /// <summary>The message; the store page of the game when left empty and there is one, else <see cref="Invitation"/>.</summary>
    public string body = "";
    public const string Invitation = "Drive a city bus through ten levels of traffic rules, passengers and fuel stops.";
    /// <summary>The store's details address up to the id, the same setting the cross-promotion links use.</summary>
    public string storeDetailsPrefix = "";
    public string appId = DefaultAppId;
    public ShareSheet? sheet;

    /// <summary>The game's store page, or empty in a build that has none.</summary>
    public string StorePage => StoreLink.GamePage(storeDetailsPrefix, appId) ?? "";

    public void OnAndroidTextSharingClick() => StartRoutine(Share());

    /// <summary>A button the scenes bind with nothing to do on the desktop; kept so the binding stays.</summary>
    public void OniOSTextSharingClick() { }

    public void RateUs() => LinkNote.Open(StoreLink.GamePage(storeDetailsPrefix, appId));

    IEnumerator Share()
    {
        yield return WaitEndOfFrame.Instance;
        if (sheet == null) { Platform.Log("share sheet missing; nothing shared"); yield break; }
        var page = StorePage;
        sheet.Show(subject, body.Length > 0 ? body : page.Length > 0 ? page : Invitation, page);
    }
}
