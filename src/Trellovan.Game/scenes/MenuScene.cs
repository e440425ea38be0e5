using System.Numerics;
using Trellovan.Engine;
using static Trellovan.Game.Scenes.UiKit;

namespace Trellovan.Game.Scenes;

/// <summary>Scene 1, the main menu: for now the coin balance and the way into the city.</summary>
public sealed class MenuScene : ISceneSource
{
    public string Name => "menu";

    public IEnumerable<float> Build()
    {
        SceneCommon.Services();
        AudioSetup.AddAudioManager();
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = Canvas("Canvas");
        var page = Page(canvas, "menu_pannel", Color.White);
        page.sprite = Art.Gradient("menu_gradient", Color.Hex("#2c3e50"), Color.Hex("#4ca1af"));
        page.catchesClicks = false;
        yield return 0.5f;
        Label(page.gameObject, "menu_title", "Trellovan", Anchor.Top, new Vector2(0, 120), new Vector2(1200, 160), 120);
        var coins = Panel(page.gameObject, "coin_pannel", Anchor.TopRight, new Vector2(-40, 40), new Vector2(360, 100), Color.Hex("#00000066"), 50);
        var coinText = Label(coins.gameObject, "coin_text", "0", Anchor.Stretch, new Vector2(20, 0), Vector2.Zero, 52, Accent);
        var ui = new GameObject("Uimanger").AddComponent<Uimanger>();
        ui.coin_text = coinText;
        ui.money_text1 = coinText;
        var play = Button(page.gameObject, "play_btn", "Play", Anchor.Center, new Vector2(0, 80), new Vector2(480, 140), () => ui.playbtn(), GreenBtn, 64);
        page.Navigable(play);
        RewardsMenu.Attach(canvas, page, coinText);
        yield return 1f;
    }
}
