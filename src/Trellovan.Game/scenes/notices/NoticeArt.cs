using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The notices of the driving view, each built hidden under a canvas object and named as the level
/// controller's field that shows it. None of them catches clicks: the player must reach the brake and
/// the indicator while a sign is up. They keep clear of the road ahead: the signs sit at the right, over
/// the pavement and the buildings, the results side by side in a slim band near the top, over the sky and
/// below where a top banner may sit.
/// </summary>
public static class NoticeArt
{
    static readonly Color CardShade = Color.Hex("#101828d9");
    static readonly Color Cream = Color.Hex("#fff3c4");

    /// <summary>The warning sign of the "traffic" zones, which lie just before the roadside signs of a route.</summary>
    public static GameObject TrafficSign(GameObject parent) =>
        SignCard(parent, "traffic_sign", NoticePictures.WarningSign, "SIGN AHEAD", "Slow down and read the road signs");

    /// <summary>The stop sign: the brake button is armed while the bus approaches it.</summary>
    public static GameObject StopSign(GameObject parent)
    {
        var card = SignCard(parent, "traffic_sign_stop", NoticePictures.StopSign, "STOP SIGN", "Stop at the white line and let people cross");
        var sign = card.Find("traffic_sign_stop_picture")!;
        Label(sign, "traffic_sign_stop_word", "STOP", Anchor.Center, new Vector2(0, -3), new Vector2(150, 60), 44, Color.White);
        return card;
    }

    /// <summary>The turn-left sign, held (in slow motion) until the left indicator is pressed.</summary>
    public static GameObject TurnSign(GameObject parent) =>
        SignCard(parent, "traffic_sign_turn", NoticePictures.TurnLeftSign, "TURN LEFT AHEAD", "Signal first: press the left indicator (Q)");

    public static GameObject RuleFollowed(GameObject parent) =>
        ResultCard(parent, "folled_role", Color.Hex("#1f9d55"), NoticePictures.Check, "RULE FOLLOWED", "Well driven, keep it up!", new Vector2(-320, 140));

    /// <summary>The broken-rule card: its title and hint, and a second line (<see cref="RuleLine"/>) naming the rule.</summary>
    public static GameObject RuleViolated(GameObject parent)
    {
        var card = ResultCard(parent, "violated_role", Color.Hex("#d63031"), NoticePictures.Cross, "RULE VIOLATED", "Mind the traffic rules", new Vector2(-320, 140));
        var panel = card.GetComponent<Panel>()!;
        panel.size = new Vector2(560, 176);
        card.Find("violated_role_title")!.GetComponent<Widget>()!.offset = new Vector2(136, -46);
        card.Find("violated_role_hint")!.GetComponent<Widget>()!.offset = new Vector2(138, 6);
        var line = Label(card, "violated_role_rule", "", Anchor.Left, new Vector2(138, 50), new Vector2(410, 44), 29, Cream, TextAlign.Left);
        card.AddComponent<RuleLine>().line = line;
        return card;
    }

    /// <summary>The hit notice; it sits beside the rule cards, because a hit can come while one of them is up.</summary>
    public static GameObject HitNotice(GameObject parent) =>
        ResultCard(parent, "hit", Color.Hex("#e8590c"), NoticePictures.Crash, "CAREFUL!", "You hit something. Drive safely", new Vector2(330, 140));

    /// <summary>The glowing marker left over a struck barrier (see <see cref="HazardMarkerArt"/>).</summary>
    public static GameObject HazardMarker(Transform? parent = null) => HazardMarkerArt.Template(parent);

    /// <summary>The hand that points at the left-indicator button (it follows the button wherever the layout puts it).</summary>
    public static GameObject IndicatorHand(GameObject parent, Widget? target = null)
    {
        var img = Image(parent, "l3_hand", Anchor.BottomLeft, new Vector2(70, -574), new Vector2(150, 200), NoticePictures.PointingHand);
        img.preserveAspect = true;
        var point = img.gameObject.AddComponent<PointAt>();
        point.target = target;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    static GameObject SignCard(GameObject parent, string name, Sprite sign, string title, string hint)
    {
        // High in the top band, right of the middle: the sign it is about stands lower down at the roadside.
        var card = Panel(parent, name, Anchor.Top, new Vector2(250, 136), new Vector2(560, 184), CardShade, 36);
        card.catchesClicks = false;
        card.border = new Color(1, 1, 1, 0.22f);
        card.gameObject.AddComponent<NoticePop>();
        // Left of the middle instead when the sign or light it is about stands under it.
        card.gameObject.AddComponent<ClearOfLandmarks>().places = new[] { new Vector2(250, 136), new Vector2(-290, 136) };
        var picture = Image(card.gameObject, name + "_picture", Anchor.Left, new Vector2(14, 0), new Vector2(156, 156), sign);
        picture.preserveAspect = true;
        Label(card.gameObject, name + "_title", title, Anchor.TopLeft, new Vector2(184, 16), new Vector2(366, 56), 36, Cream, TextAlign.Left);
        var (first, second) = TwoLines(hint);
        Label(card.gameObject, name + "_hint", first, Anchor.TopLeft, new Vector2(184, 80), new Vector2(366, 42), 27, Color.White, TextAlign.Left);
        Label(card.gameObject, name + "_hint2", second, Anchor.TopLeft, new Vector2(184, 124), new Vector2(366, 42), 27, Color.White, TextAlign.Left);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>A hint split at the space nearest its middle, for a card too narrow for one line.</summary>
    public static (string, string) TwoLines(string text)
    {
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? (text, "") : (text[..best], text[(best + 1)..]);
    }

    static GameObject ResultCard(GameObject parent, string name, Color colour, Sprite icon, string title, string hint, Vector2 offset)
    {
        var card = Panel(parent, name, Anchor.Top, offset, new Vector2(560, 132), colour.WithAlpha(0.94f), 36);
        card.catchesClicks = false;
        card.border = new Color(1, 1, 1, 0.45f);
        card.gameObject.AddComponent<NoticePop>();
        Image(card.gameObject, name + "_icon", Anchor.Left, new Vector2(18, 0), new Vector2(100, 100), icon).preserveAspect = true;
        Label(card.gameObject, name + "_title", title, Anchor.Left, new Vector2(136, -22), new Vector2(410, 64), 46, Color.White, TextAlign.Left);
        Label(card.gameObject, name + "_hint", hint, Anchor.Left, new Vector2(138, 32), new Vector2(410, 44), 26, Color.White.WithAlpha(0.92f), TextAlign.Left);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
