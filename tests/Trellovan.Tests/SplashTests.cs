using Trellovan.Engine;

namespace Trellovan.Tests;

[Collection("game")]
public class SplashTests
{
    [Fact]
    public void First_run_asks_for_consent_then_loads_the_menu_with_one_GameStarted()
    {
        using var g = GameHarness.Boot(0);
        g.Seconds(1.9f);
        Assert.False(g.Shown("privacy_pannel"));
        g.Seconds(0.2f);
        Assert.True(g.Shown("privacy_pannel"));
        g.Seconds(5);                                         // nothing happens until the player accepts
        Assert.True(g.Shown("privacy_pannel"));
        Assert.False(g.Shown("loading_pannel"));
        Assert.Empty(g.Events());

        Assert.True(g.Click("privacy_link"));                 // the link leaves the panel in place
        Assert.True(g.Shown("privacy_pannel"));
        Assert.Single(g.Host.OpenedLinks);

        Assert.True(g.Click("accept_btn"));
        Assert.False(g.Shown("privacy_pannel"));
        Assert.True(g.Shown("loading_pannel"));               // at once: the splash shows no advertisement
        Assert.Equal("p", g.PrefText("privacy"));
        g.WaitFor(() => g.Scene == 1, "the main menu");
        g.Frames(10);
        Assert.Equal(1, g.Events().Count(e => e == "GameStarted"));
    }

    [Fact]
    public void Second_run_goes_straight_to_the_menu_after_two_seconds()
    {
        using var g = GameHarness.Boot(0, seed: p => p["privacy"] = "p");
        int frames = 0;
        g.WaitFor(() => { frames++; return g.Shown("loading_pannel"); }, "the loading overlay");
        Assert.InRange(frames / 60f, 1.98f, 2.05f);
        Assert.False(g.Shown("privacy_pannel"));
        var bar = g.Get<Image>("fill_amount_image");
        var label = g.Get<Label>("peranstage_text");
        float most = 0; string lastText = "";
        g.WaitFor(() => { if (g.Scene == 0) { most = Math.Max(most, bar.fillAmount); lastText = label.text; } return g.Scene == 1; }, "the main menu");
        Assert.Equal(1f, most);                               // both bars reach the end before the menu replaces them
        Assert.Equal("100%", lastText);
        Assert.Equal(new[] { "GameStarted" }, g.Events().Where(e => e == "GameStarted"));
        Assert.Equal(100, g.PrefInt("money"));                // the menu seeds the first coins
    }

    [Theory]
    [InlineData(0.45f, "50%")]
    [InlineData(0.5f, "55.55556%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1.2f, "100%")]
    [InlineData(-0.1f, "0%")]
    public void Percentage_label_uses_seven_significant_digits(float progress, string shown)
    {
        using var g = GameHarness.Boot(0);
        Assert.Equal(shown, Trellovan.Game.LoadingProgress.Percent(Trellovan.Game.LoadingProgress.Fraction(progress)));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("https://ok.example/ with space")]
    [InlineData("")]
    public void Links_with_other_schemes_are_refused_with_a_log_line(string link)
    {
        using var g = GameHarness.Boot(0);
        Assert.False(Platform.OpenUrl(link));
        Assert.Empty(g.Host.OpenedLinks);
        Assert.True(g.Logged("link refused"));
    }
}
