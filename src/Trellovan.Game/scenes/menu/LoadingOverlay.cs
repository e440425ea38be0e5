using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>
/// The loading overlay every scene change shows: a thin strip along the top, the main bar and, where the
/// caller wants one, the percentage. It stops clicks and the menu keys while it is up.
/// </summary>
public static class LoadingOverlay
{
    public sealed record Parts(GameObject panel, Image bar, Image strip, Label? percent);

    public static Parts Build(GameObject canvas, string title = "Loading the city\u2026", bool withPercent = true)
    {
        // Opaque: the page it replaces must not show through while the next one is built.
        var loading = Page(canvas, "loading_pannel", Color.Hex("#0d1524"), active: false);
        Image(loading.gameObject, "loading_bus", Anchor.Center, new Vector2(0, -250), new Vector2(520, 211), MenuArt.Once("loading_bus", () => Art.BusSide(Color.Hex("#f2b705"), Color.Hex("#1f3b70"))));
        Label(loading.gameObject, "loading_title", title, Anchor.Center, new Vector2(0, -70), new Vector2(1200, 90), 60);
        var bar = Bar(loading.gameObject, "fill_amount_image", Anchor.Center, new Vector2(0, 30), new Vector2(1000, 46), Accent);
        var strip = Bar(loading.gameObject, "fill_amount_image2", Anchor.Top, Vector2.Zero, new Vector2(1920, 12), Color.Hex("#56ccf2"));
        var percent = withPercent ? Label(loading.gameObject, "peranstage_text", "0%", Anchor.Center, new Vector2(0, 110), new Vector2(400, 70), 48, Accent) : null;
        Label(loading.gameObject, "loading_tip", "Tip: wait behind the stop line while the light is red.", Anchor.Bottom, new Vector2(0, -80), new Vector2(1400, 50), 32, new Color(1, 1, 1, 0.6f));
        return new Parts(loading.gameObject, bar, strip, percent);
    }
}
