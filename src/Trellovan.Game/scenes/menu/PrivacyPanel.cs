using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;
using static Trellovan.Game.Scenes.MenuKit;

namespace Trellovan.Game.Scenes;

/// <summary>Settings, PRIVACY: the player's answer in words, ACCEPT and DECLINE, the policy, and BACK.</summary>
public static class PrivacyPanel
{
    public static PrivacySettings Build(GameObject canvas)
    {
        var (page, card) = Modal(canvas, "privacy_settings_pannel", new Vector2(1240, 700), "PRIVACY");
        var privacy = new GameObject("privacy_settings").AddComponent<PrivacySettings>();
        privacy.privacy_pannel = page.gameObject;
        var text = Label(card.gameObject, "privacy_choice_text", "", Anchor.Top, new Vector2(0, 140), new Vector2(1120, 200), 36, Soft);
        text.shadow = false;
        privacy.choice_text = text;
        (privacy.accept_btn, privacy.accept_mark) = Answer(card.gameObject, "privacy_accept_btn", "ACCEPT", new Vector2(-200, 370), GreenBtn, privacy.Accept);
        (privacy.decline_btn, privacy.decline_mark) = Answer(card.gameObject, "privacy_decline_btn", "DECLINE", new Vector2(200, 370), Blue, privacy.Decline);
        Button(card.gameObject, "privacy_policy_btn", "PRIVACY POLICY", Anchor.BottomLeft, new Vector2(60, -40), new Vector2(400, 100), privacy.OpenPolicy, Grey, 36);
        var back = Button(card.gameObject, "privacy_back_btn", "BACK", Anchor.BottomRight, new Vector2(-60, -40), new Vector2(300, 100), privacy.Close, Grey, 40);
        // BACK has the focus: a stray Enter changes nothing.
        page.Navigable(back, privacy.Close);
        privacy.policy = SplashScene.PolicyPanel(canvas, privacy.gameObject);
        return privacy;
    }

    /// <summary>An answer's button, and the tag under it that marks the one the player gave (a frame would read as the focus ring).</summary>
    static (Button, GameObject) Answer(GameObject card, string name, string caption, Vector2 at, Color color, Action onClick)
    {
        var b = Button(card, name, caption, Anchor.Top, at, new Vector2(340, 110), onClick, color, 44);
        var mark = Tag(card, name + "_mark", "\u2713 YOUR ANSWER", Anchor.Top, at + new Vector2(0, 124), new Vector2(300, 44), Color.White);
        mark.gameObject.SetActive(false);
        return (b, mark.gameObject);
    }
}
