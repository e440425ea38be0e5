using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>Stars for driving well: what a drive earns on the completion panel, and the best kept on the level page.</summary>
public class StarsTests
{
    /// <summary>One way to drive level 1 in the yard before its finish.</summary>
    public enum Drive { Clean, OneRuleBroken, TwoHits, KerbHit, Pavement, Slow, LessonMissed, ThreeFaults }

    /// <summary>Drives level 1's lesson as the case says, then into the finish, and reads the panel once it opens.</summary>
    static (int stars, string reasons) Finish(Spine s, Drive how)
    {
        var g = s.g;
        switch (how)
        {
            case Drive.OneRuleBroken: s.DriveIntoNew("red"); break;        // not level 1's lesson
            case Drive.TwoHits: Hit(s); Hit(s); break;
            case Drive.KerbHit: Kerb(s); break;
            case Drive.Pavement: s.Gm.tally.OnPavement(3f); break;           // what the pavement rule counts
            case Drive.Slow: g.Seconds(s.Gm.currentLevel.par + 4); break;
            case Drive.LessonMissed: s.DriveIntoNew("border"); break;
            case Drive.ThreeFaults: s.DriveIntoNew("red"); Hit(s); Hit(s); break;
        }
        g.Seconds(2.5f); // any card gone
        s.DriveIntoNew("finish");
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 900);
        var row = g.Get<StarsRow>("complete_stars");
        Assert.True(g.Shown("complete_stars_2"), "the stars are on the panel");
        return (row.shown, g.Text("complete_stars_reasons"));
    }

    /// <summary>Drives into a barrier until the hit notice shows, then the barrier is cleared away.</summary>
    static void Hit(Spine s)
    {
        var g = s.g;
        var wall = new GameObject("stars_barrier") { tag = "barrier" };
        wall.transform.position = s.Bus.transform.position + s.Bus.transform.forward * 10f;
        wall.transform.rotation = s.Bus.transform.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(8, 2, 1);
        int before = s.Gm.tally.Hits;
        g.Hold(Key.W);
        g.WaitFor(() => s.Gm.tally.Hits > before, "the bus hitting the barrier", 600);
        g.Release(Key.W);
        Component.Destroy(wall);
        g.Seconds(1.5f);
    }

    /// <summary>A kerb across the way at a slant: the bus runs into it, then the kerb is taken away again.</summary>
    static void Kerb(Spine s)
    {
        var g = s.g;
        var kerbs = g.Component<KerbLayout>()!;
        var bus = s.Bus.transform;
        float half = s.Bus.GetComponent<BoxCollider>()!.size.Z / 2;
        var ahead = bus.position + bus.forward * (half + 6f);
        var slab = new KerbSlab(ahead.X - 40, ahead.Z, ahead.X + 40, ahead.Z + 30, 0);
        kerbs.slabs.Add(slab);
        s.Pm.playerrigid_true();
        bus.yaw += 30;
        s.Pm.playerrigid_false();
        g.Hold(Key.W);
        g.WaitFor(() => s.Gm.tally.KerbHits > 0, "the bus meeting the kerb", 600);
        g.Release(Key.W);
        kerbs.slabs.Remove(slab);
        g.Seconds(1f);
    }

    [Theory]
    [InlineData(Drive.Clean, 3, "Clean drive: lesson kept, no faults")]
    [InlineData(Drive.KerbHit, 2, "1 kerb hit")]
    [InlineData(Drive.OneRuleBroken, 2, "1 rule broken")]
    [InlineData(Drive.TwoHits, 2, "2 hits")]
    [InlineData(Drive.Pavement, 2, "3 s on the pavement")]
    [InlineData(Drive.Slow, 2, "s over par")]
    [InlineData(Drive.LessonMissed, 1, "crossed the double line, 1 rule broken")]
    [InlineData(Drive.ThreeFaults, 1, "1 rule broken, 2 hits")]
    public void A_drive_earns_its_stars_and_the_panel_says_why(Drive how, int stars, string reasons)
    {
        using var s = Spine.Boot(level: 1, money: 100).Ready().ToYard();
        var (shown, why) = Finish(s, how);
        Assert.Equal(stars, shown);
        Assert.Contains(reasons, why);
        Assert.Equal(stars, s.g.PrefInt("stars_city_1"));
        Assert.Equal(350, WaitPaid(s)); // the coins are the level's, however it was driven
    }

    static int WaitPaid(Spine s)
    {
        s.g.WaitFor(() => !s.Gm.isCounting, "the count-up", 600);
        return s.g.PrefInt("money");
    }

    [Fact]
    public void The_best_stars_are_kept_never_lowered_and_shown_on_the_level_page()
    {
        using var s = Spine.Boot(level: 1, money: 100);
        var g = s.g;
        int Play(Drive how)
        {
            var (stars, _) = Finish(s.Ready().ToYard(), how);
            WaitPaid(s);
            var panel = s.Gm;
            g.WaitFor(() => g.Click("restart_complete_btn"), "the restart button answering", 600);
            g.WaitFor(() => Gamemanger.instance != panel && g.Shown("start_pannel"), "level 1 again", 1200);
            return stars;
        }
        Assert.Equal(2, Play(Drive.TwoHits));
        Assert.Equal(3, Play(Drive.Clean));
        Assert.Equal(1, Play(Drive.LessonMissed));
        Assert.Equal(3, g.PrefInt("stars_city_1"));

        using var menu = g.Restart(1, h => h.Reachability = NetworkReachability.NotReachable);
        Assert.Equal(3, PageStars(menu, 1));
        Assert.Equal(0, PageStars(menu, 2)); // never finished: no stars on its button
    }

    /// <summary>Opens the city level page in the menu as a player does and counts the lit stars on a level's button.</summary>
    static int PageStars(GameHarness g, int level)
    {
        g.Frames(5);
        g.Object("cityparking_level").SetActive(true);
        g.Frames(2);
        var button = g.Object("level_city_" + level);
        var stars = button.GetComponent<LevelStars>()!;
        if (!g.Shown("level_city_" + level) || !stars.row!.activeInHierarchy) return 0;
        return stars.stars.Count(i => i.sprite == stars.lit);
    }
}
