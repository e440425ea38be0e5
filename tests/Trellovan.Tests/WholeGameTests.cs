using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>The whole game in one process, from a fresh data folder at the splash to the menu after level 10.</summary>
public class WholeGameTests
{
    [Fact]
    public void The_pilot_plays_every_level_through_the_real_buttons_and_the_coins_add_up()
    {
        using var g = GameHarness.Boot(0); // online: the advertisements come up and are closed as a player closes them
        var pilot = new GamePilot();
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); pilot.Drive(input); };

        Assert.True(g.RunUntil(() => pilot.Done, 120_000), $"the whole game ends at the menu (level {g.PrefInt("currentlevel_city")}, scene {g.Scene}; {string.Join(",", pilot.Driver.Events)})");
        Assert.Equal(1, g.Scene);
        Assert.True(g.Shown("mainmenu_pannel"));
        Assert.Equal(11, g.PrefInt("citylevelunlock"));
        Assert.Equal(11, g.PrefInt("currentlevel_city"));
        // 100 to start, the ten rewards (250, 350 … 1150), less 330 at the gas station; no video watched.
        Assert.Equal(100 + Enumerable.Range(1, 10).Sum(l => (l + 1) * 100 + 50) - 330, g.PrefInt("money"));
        Assert.Equal(6770, g.PrefInt("money"));
        Assert.False(g.Logged("User earned Reward ad reward"));
        // Driven well: three stars on every level, kept as the best.
        Assert.All(Enumerable.Range(1, 10), l => Assert.True(g.PrefInt("stars_city_" + l) == 3, $"level {l}: {g.PrefInt("stars_city_" + l)} stars"));

        var events = g.Events();
        Assert.Equal(Enumerable.Range(1, 10).Select(l => "Complete_Level_" + l), events.Where(e => e.StartsWith("Complete_Level_")));
        Assert.Equal(Enumerable.Range(2, 9).Select(l => "Complete_Next_Button_Level_" + l), events.Where(e => e.StartsWith("Complete_Next_Button_Level_")));
        Assert.Equal(new[] { "Complete_Menu_Button_Level_11" }, events.Where(e => e.StartsWith("Complete_Menu_Button_Level_")));
        Assert.Contains("ad closed", pilot.Driver.Events.Concat(pilot.Menu.Pressed.Select(p => p == "ad_close_btn" ? "ad closed" : p)));
        // The frequency cap: a few full-screen ads over the whole game, each of the others went on at once.
        Assert.InRange(g.Log.Count(l => l == "Interstitial ad opening."), 1, 4);
        Assert.Contains(g.Log, l => l.StartsWith("Interstitial ad capped"));
    }

    [Fact]
    public void With_the_cap_off_every_place_shows_its_interstitial_as_before()
    {
        using var g = GameHarness.Boot(0);
        g.World.SetService(new Trellovan.Engine.Packages.Ads.AdNetworkSettings { CapGapSeconds = 0, CapGraceSeconds = 0 });
        var pilot = new GamePilot();
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); pilot.Drive(input); };

        Assert.True(g.RunUntil(() => pilot.Done, 120_000), "the whole game ends at the menu");
        // Every place shows its ad as it did before the cap: about eleven over the whole game.
        Assert.InRange(g.Log.Count(l => l == "Interstitial ad opening."), 9, 13);
        Assert.DoesNotContain(g.Log, l => l.StartsWith("Interstitial ad capped"));
    }

    [Fact]
    public void With_consent_declined_the_whole_game_plays_without_an_ad_request_or_an_analytics_line()
    {
        using var g = GameHarness.Boot(0);
        var pilot = new GamePilot();
        pilot.Menu.declineConsent = true;
        var own = g.Host.InputScript;
        g.Host.InputScript = input => { own?.Invoke(input); pilot.Drive(input); };

        Assert.True(g.RunUntil(() => pilot.Done, 120_000), $"the whole game ends at the menu (level {g.PrefInt("currentlevel_city")}, scene {g.Scene})");
        Assert.Equal("d", g.PrefText("privacy"));
        Assert.Equal(11, g.PrefInt("citylevelunlock"));
        Assert.Equal(6770, g.PrefInt("money"));
        Assert.DoesNotContain(g.Log, l => l.Contains("ad loaded."));
        Assert.Empty(g.Net().Loads);
        Assert.False(File.Exists(Path.Combine(g.DataDir, Trellovan.Engine.Packages.Analytics.AnalyticsClient.FileName)));
        Assert.DoesNotContain("ad_close_btn", pilot.Menu.Pressed);
    }
}
