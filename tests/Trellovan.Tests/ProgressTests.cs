/*
 * Tests how the game's saved progress and coin balance hold up when it is closed mid-reward,
 * pushed to the limits of an int, or unable to write its prefs file. The stop test reads that file
 * through OnDisk after each frame, because values held only in memory would be lost in a kill,
 * then restarts the harness to see what the next start shows. The limit test takes a row's payment
 * name, lets Menu or City boot a scene and make the payment, and compares the balance, the log and
 * the coin chip. The notice test blocks the file's path with a folder, then clears it.
 */
using System.Text.Json;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Calendar;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>What a completion or a claim earns is kept with what it records, whenever the game stops; and no payment wraps the balance.</summary>
public class ProgressTests
{
    /// <summary>
    /// One fixed instant, set as the harness clock, so the 25 hours since the last claim and the
    /// claim time written to prefs can be compared exactly.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 23, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>What a kill at this moment leaves: the file as the next start reads it.</summary>
    static Dictionary<string, JsonElement> OnDisk(GameHarness g)
    {
        // Reads the file itself and not g.PrefInt, which could answer with a value not yet
        // written.
        var path = Path.Combine(g.DataDir, PrefsStore.FileName);
        var all = new Dictionary<string, JsonElement>();
        if (!File.Exists(path)) return all;
        // The document is disposed on return, so each value is cloned; an uncloned JsonElement
        // would throw when read later.
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var group in new[] { "ints", "texts" })
            if (doc.RootElement.TryGetProperty(group, out var o))
                foreach (var p in o.EnumerateObject()) all[p.Name] = p.Value.Clone();
        return all;
    }

    /// <summary>
    /// A missing key, or a missing file, counts as 0; a value stored as text makes GetInt32 throw.
    /// </summary>
    static int DiskInt(Dictionary<string, JsonElement> d, string key) => d.TryGetValue(key, out var v) ? v.GetInt32() : 0;

    /// <summary>
    /// The rows fall on the start of the count, one frame in, halfway, the last frame before the
    /// end, the end itself and some frames beyond it.
    /// </summary>
    public static IEnumerable<object[]> Stops => new[]
    {
        // what runs, and how many frames into its count-up the game is closed
        // (level 1's total counts in 26 frames; day 7's 500 coins in 300)
        new object[] { "completion", 0 }, new object[] { "completion", 1 }, new object[] { "completion", 13 },
        new object[] { "completion", 25 }, new object[] { "completion", 26 }, new object[] { "completion", 40 },
        new object[] { "daily", 0 }, new object[] { "daily", 1 }, new object[] { "daily", 150 },
        new object[] { "daily", 299 }, new object[] { "daily", 300 }, new object[] { "daily", 330 },
    };

    [Theory, MemberData(nameof(Stops))]
    public void Stopped_at_any_frame_of_the_count_up_the_file_holds_all_of_it_or_none(string what, int frames)
    {
        bool completion = what == "completion";
        // Before and after, as the file must hold them: (unlock or streak, coins).
        var before = completion ? (1, 100) : (6, 100);
        // Level 1 opens level 2 and pays 250 on top of 100; the seventh claim adds 500 to 100 and
        // takes the streak from 6 back to 0.
        var after = completion ? (2, 350) : (0, 600);
        string key = completion ? "citylevelunlock" : "currentStreak";
        // Not a using declaration, since g is reassigned by the restart below; the finally block
        // disposes whichever harness it holds by then.
        GameHarness g;
        if (completion)
        {
            var s = Spine.Boot(level: 1, money: 100, seed: p => p["citylevelunlock"] = 1).Ready().ToYard();
            g = s.g;
            s.DriveIntoNew("finish");
        }
        else
        {
            g = GameHarness.Boot(1, h => { h.ClockFollowsFrames = false; h.UtcNow = Now; }, seed: p =>
            {
                p["privacy"] = "p"; p["money"] = 100; p["currentStreak"] = 6; p["lastClaimTime"] = ClaimTime.ToText(Now.AddHours(-25));
            });
            g.WaitFor(() => DailyRewards.Instance != null, "the menu");
            Assert.True(g.Click("daily_reward_btn"));
            g.Frame();
        }
        try
        {
            // Every frame, from the finish zone or the press on, what a kill would leave is one whole state.
            bool started = false;
            // Counts down only once started is true: with 0 the loop ends in the very pass that
            // presses claim or first shows the panel, with 13 it runs thirteen passes more.
            int left = frames;
            for (int f = 0; f < 1000; f++)
            {
                if (!started && !completion) { Assert.True(g.Click("claim_btn")); started = true; }
                else g.Frame();
                if (!started && g.Shown("complete_pannel")) started = true;
                var d = OnDisk(g);
                var pair = (DiskInt(d, key), DiskInt(d, "money"));
                // Coins and progress must change in the same save: 350 coins with level 1 still
                // the last unlocked, or any half-counted sum such as 225, fails here.
                Assert.True(pair == before || pair == after, $"frame {f}: the file holds {key} {pair.Item1} with {pair.Item2} coins");
                if (started && left-- == 0) break;
            }
            // Catches a completion panel that never came up within the 1000 passes, when the loop
            // would end without a stop.
            Assert.True(started);
            // Even a stop at frame 0 must find the full reward on disk, so the payment has to be
            // saved before the count-up plays, not as it runs.
            Assert.Equal(after, (DiskInt(OnDisk(g), key), DiskInt(OnDisk(g), "money")));

            // Closed there: the next start shows all of it.
            g = g.Restart(1, h => { h.ClockFollowsFrames = false; h.UtcNow = Now; });
            g.WaitFor(() => Uimanger.instance != null, "the menu");
            g.Frames(2);
            Assert.Equal(after.Item2.ToString(), g.Text("money_text1"));
            Assert.Equal(after.Item1, g.PrefInt(key));
            if (!completion) Assert.Equal(ClaimTime.ToText(Now), g.PrefText("lastClaimTime"));
        }
        finally { g.Dispose(); }
    }

    /// <summary>
    /// Most payments overshoot the room left: 50 coins on int.MaxValue - 10 would wrap to a
    /// negative balance, so it must stop at int.MaxValue and log once. The purchase fits exactly
    /// and logs nothing, and "drive" pays nothing, leaving the lowest int, which has no positive
    /// counterpart, for the chip to show.
    /// </summary>
    public static IEnumerable<object[]> AtTheLimit => new[]
    {
        // how the coins come, the balance before, the balance after, whether the log says it was cut short
        new object[] { "daily", int.MaxValue - 50, int.MaxValue, true },
        new object[] { "video", int.MaxValue - 10, int.MaxValue, true },
        new object[] { "calendar", int.MaxValue - 1, int.MaxValue, true },
        new object[] { "purchase", int.MaxValue, int.MaxValue - Trellovan.Game.Scenes.BusCatalog.Buses[1].price, false },
        new object[] { "completion", int.MaxValue - 100, int.MaxValue, true },
        new object[] { "fuel", int.MinValue + 100, int.MinValue, true },
        new object[] { "drive", int.MinValue, int.MinValue, false },
    };

    [Theory, MemberData(nameof(AtTheLimit))]
    public void No_payment_wraps_the_balance_and_the_chip_shows_its_sign(string how, int money, int after, bool logged)
    {
        using var g = how is "completion" or "fuel" or "drive" ? City(how, money) : Menu(how, money);
        Assert.Equal(after, g.PrefInt("money"));
        Assert.Equal(logged ? 1 : 0, g.Log.Count(l => l.Contains("the coin balance stays at")));
        var chip = g.Text("money_text1");
        Assert.Equal(Coins.Text(after), chip);
        // int.MaxValue has ten digits, so the chip has to shorten it; the seven characters include
        // the minus sign.
        Assert.True(chip.Length <= 7, chip);
        Assert.Equal(after < 0, chip.StartsWith('-'));
    }

    /// <summary>
    /// Makes one payment in the menu scene; a name without a case here would pay nothing, so a new
    /// row needs its own case.
    /// </summary>
    static GameHarness Menu(string how, int money)
    {
        var g = GameHarness.Boot(1, h => { h.ClockFollowsFrames = false; h.UtcNow = Now; }, seed: p => { p["privacy"] = "p"; p["money"] = money; });
        g.WaitFor(() => DailyRewards.Instance != null && g.Find("calendar_btn") != null, "the menu");
        g.Frames(2);
        switch (how)
        {
            case "daily":
                Assert.True(g.Click("daily_reward_btn")); g.Frame();
                Assert.True(g.Click("claim_btn"));
                g.WaitFor(() => !g.Shown("ClaimDailyRewardConfirmPanel"), "the count-up", 600);
                break;
            case "video":
                new GameObject("video_reward").AddComponent<VideoRewardScript>().ScoreAddVideo(50);
                break;
            case "calendar":
                // The calendar's own rewards are replaced before it opens, so the claim is worth 5
                // coins, more than the 1 coin of room its row leaves.
                var cal = g.Component<RewardCalendar>()!;
                cal.rewards.Clear();
                cal.rewards.Add(new CalendarReward { unit = "coins", amount = 5 });
                Assert.True(g.Click("calendar_btn")); g.Frame();
                Assert.True(g.Click("calendar_claim_btn"));
                break;
            case "purchase":
                var gm = garagemanger.Instance!;
                // The index is set first so that the bus bought is the one whose price the row
                // subtracts.
                gm.buscurrentindex = 1;
                gm.unlockbus();
                break;
        }
        g.Frames(2);
        return g;
    }

    /// <summary>
    /// "drive" matches neither branch: it only reaches the yard, showing that a balance at the
    /// floor stays there unlogged.
    /// </summary>
    static GameHarness City(string how, int money)
    {
        var s = Spine.Boot(level: how == "fuel" ? 5 : 2, money: money).Ready().ToYard();
        if (how == "fuel") s.Gm.fuel_prices_cut();
        else if (how == "completion")
        {
            s.DriveIntoNew("finish");
            s.g.WaitFor(() => s.g.Shown("complete_pannel"), "the completion panel", 700);
            s.g.WaitFor(() => !s.Gm.isCounting, "the count-up", 200);
        }
        s.g.Frames(2);
        return s.g;
    }

    /// <summary>A folder stands where the file should be, so every save fails, in the menu or in the city: the player
    /// is told once, in the game's words, and told again when saving works.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_player_is_told_once_that_progress_is_not_saved_and_again_when_it_is(int scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trellovan-notice-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        GameHarness.WritePrefs(dir, new Dictionary<string, object> { ["privacy"] = "p", ["currentlevel_city"] = 1 });
        var prefs = Path.Combine(dir, PrefsStore.FileName);
        // The written file has to go first, because CreateDirectory throws when a file already has
        // that name.
        File.Delete(prefs);
        Directory.CreateDirectory(prefs);
        using var g = GameHarness.Boot(scene, dataDir: dir);
        Preferences.SetInt("probe", -1); // something to save, whatever the scene writes itself
        g.WaitFor(() => g.Find("save_notice") != null && g.Shown("save_notice"), "the notice");
        Assert.Equal(SaveNotice.NotSavedTitle, g.Text("save_notice_title"));
        Assert.Contains("Keep playing", g.Text("save_notice_text"));
        g.Seconds(7);
        Assert.False(g.Shown("save_notice"), "it goes by itself");
        // Each pass stores a new value, so there is something fresh to save and fail on, yet the
        // notice must not return.
        for (int i = 0; i < 5; i++) { Preferences.SetInt("probe", i); g.Seconds(1.2f); }
        Assert.False(g.Shown("save_notice"), "told once");

        // This delete is not recursive, so it throws if anything was written inside the blocking
        // folder.
        Directory.Delete(prefs);
        Preferences.SetInt("probe", 99);
        g.WaitFor(() => g.Shown("save_notice"), "the second notice", 120);
        Assert.Equal(SaveNotice.SavedAgainTitle, g.Text("save_notice_title"));
        Assert.True(File.Exists(prefs));
        Assert.Single(g.Log, l => l.Contains("progress cannot be saved"));
        Assert.Single(g.Log, l => l.Contains("progress can be saved again"));
        // Disposed by hand so the harness is finished with the folder before it is deleted; the
        // using declaration calls Dispose again at the end, so it must stand a second call.
        g.Dispose();
        Directory.Delete(dir, true);
    }
}
