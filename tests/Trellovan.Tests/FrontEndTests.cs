using Trellovan.Engine;
using Trellovan.Game;

namespace Trellovan.Tests;

[Collection("game")]
public class FrontEndTests
{
    [Fact]
    public void Debug_walk()
    {
        using var g = GameHarness.Boot(1, seed: p => p["privacy"] = "p");
        g.World.SetService(new Trellovan.Engine.Packages.Ads.AdNetworkSettings { LatencySeconds = 0 });
        g.World.Service<Trellovan.Engine.Packages.Ads.DeviceBridge>().ApiLevel = 34;
        _ = AdsController.Instance;
        g.Ready();
        g.WaitFor(() => g.Shown("mainmenu_pannel"), "menu");
        g.Frames(3);
        Assert.Equal("play_btn", g.Focused);
        g.Press(Key.Enter);
        Assert.True(g.Shown("garage_pannel"));
        Assert.False(g.Shown("mainmenu_pannel"));
        g.WaitFor(() => g.Shown("interstitial_overlay"), "ad", 600);
        g.WaitFor(() => g.Shown("ad_close_btn"), "close", 600);
        g.Frame();
        Assert.Equal("ad_close_btn", g.Focused);
        g.Press(Key.Enter);
        g.Frames(200);
        Assert.Equal("select_btn", g.Focused);
        g.Press(Key.Enter);
        Assert.True(g.Shown("mode_pannel"), string.Join(",", g.ShownPanels()) + " " + string.Join("\n", g.Log));
    }
}
