/*
 * Builds the share sheet as a hidden page on its own canvas and wires up two components.
 * ShareSheet holds the page and its text labels and handles the four buttons; ShareAndRate, which
 * the caller gets back, holds the store prefix and a reference to that sheet. ShareSheet must be
 * created before the buttons, because their handlers are bound to it.
 */
using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>The "Share Via" sheet over the menu, and the share-and-rate component behind the menu's two buttons.</summary>
public static class ShareSheetUi
{
    public static ShareAndRate Build(string storeDetailsPrefix)
    {
        var top = Canvas("share_canvas", 30);
        var page = Page(top, "share_sheet", DailyRewardPanels.Overlay, active: false);
        var card = Panel(page.gameObject, "share_card", Anchor.Center, Vector2.Zero, new Vector2(1100, 640), Color.Hex("#1d2740f8"), 40);
        card.border = new Color(1, 1, 1, 0.2f);
        // This object stands outside the page, which starts inactive, so the component is not
        // switched off with it.
        var sheetGo = new GameObject("ShareSheet");
        var sheet = sheetGo.AddComponent<ShareSheet>();
        sheet.sheet = page.gameObject;
        sheet.titleText = Label(card.gameObject, "share_title", ShareSheet.Title, Anchor.Top, new Vector2(0, 30), new Vector2(900, 80), 64, Accent);
        sheet.subjectText = Label(card.gameObject, "share_subject", "", Anchor.Top, new Vector2(0, 130), new Vector2(1000, 60), 44);
        sheet.bodyText = Label(card.gameObject, "share_body", "", Anchor.Top, new Vector2(0, 200), new Vector2(1000, 50), 30, new Color(0.75f, 0.85f, 1f));
        sheet.statusText = Label(card.gameObject, "share_status", "", Anchor.Top, new Vector2(0, 270), new Vector2(1000, 50), 30, Color.Hex("#9be7a8"));
        // Three buttons 300 wide at -340, 0 and 340 leave gaps of 40 and span 980 of the card's
        // 1100. Their lower edge is 150 above the card's bottom, clear of Close, which reaches
        // 124.
        var copy = Button(card.gameObject, "share_copy_btn", "Copy", Anchor.Bottom, new Vector2(-340, -150), new Vector2(300, 110), sheet.CopyToClipboard, Blue, 44);
        Button(card.gameObject, "share_mail_btn", "E-mail", Anchor.Bottom, new Vector2(0, -150), new Vector2(300, 110), sheet.Email, Blue, 44);
        Button(card.gameObject, "share_web_btn", "Web page", Anchor.Bottom, new Vector2(340, -150), new Vector2(300, 110), sheet.OpenWebPage, Blue, 44);
        Button(card.gameObject, "share_close_btn", "Close", Anchor.Bottom, new Vector2(0, -24), new Vector2(300, 100), sheet.Close, RedBtn, 40);

        page.Navigable(copy, sheet.Close);
        var sr = new GameObject("ShareAndRate").AddComponent<ShareAndRate>();
        sr.storeDetailsPrefix = storeDetailsPrefix;
        sr.sheet = sheet;
        return sr;
    }
}
