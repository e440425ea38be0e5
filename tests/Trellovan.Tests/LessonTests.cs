/*
 * Plays levels 4, 7 and 8 through the game harness and checks the stops, clocks and signals they
 * are built on. The level 7 tests and the on-time run of level 8 let an Autopilot drive, with
 * DriveUntil stepping it until a zone is entered or a panel shows. The late run of level 8 leaves
 * the bus standing, and the level 4 test enters its zones by name. Times are taken from the game's
 * clock, s.Now, so the start of a stop has to be read as soon as DriveUntil returns.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Game;

namespace Trellovan.Tests;

/// <summary>Levels that do what their cards say: riders dropped at their stop, a stop reached against the clock.</summary>
public class LessonTests
{
    /// <summary>Drives with the autopilot until the condition holds.</summary>
    static void DriveUntil(GameHarness g, Autopilot pilot, Func<bool> condition, string what, int frames = 9000)
    {
        // The condition is tested before each step, so one that already holds costs no step, and a
        // drive that gets nowhere ends at the limit and fails below. It is evaluated again for the
        // assertion, so it must have no side effects and must still hold then.
        for (int f = 0; f < frames && !condition(); f++) pilot.Step();
        // Keys still held from the last step would otherwise carry over into the checks that
        // follow.
        g.ReleaseAll();
        Assert.True(condition(), what);
    }

    /// <summary>
    /// The stop runs on one timeline from t0: doors open at 4 s, rider j steps out at 6 + 2j s,
    /// doors close 2 s after the last. Three riders leave at 6, 8 and 10 s, the count reads 2, 1,
    /// 0, and the doors are closed by 12.1 s.
    /// </summary>
    [Fact]
    public void Level_7s_riders_ride_from_the_start_and_get_off_at_their_stop_before_the_finish()
    {
        using var s = Spine.Boot(level: 7, money: 100);
        var g = s.g;
        g.Frames(2);
        Assert.Equal("3", g.Text("passanger_count"));           // aboard from the start
        Assert.True(g.Shown("destination"), "the stop is marked on the road");
        Assert.StartsWith("TIME 0:00 / PAR 1:20", g.Text("par_text"));
        var pilot = new Autopilot(g);
        DriveUntil(g, pilot, () => s.Pm.zonesEntered.Contains("dropoff"), "the bus reaches the destination stop");
        float t0 = s.Now;
        Assert.True(s.Bus.rigid.isKinematic, "the bus stands at the stop");
        Assert.False(g.Shown("drv_canvas"));
        var riders = s.Pm.animation_passanger_bus_Out;
        var doors = s.Pm.buses;

        // A check 0.1 s before and another 0.1 s after pin the event to its second, with room for
        // the frame or so by which t0 may trail the arrival.
        s.Until(t0, 3.9f);
        Assert.NotEqual("bus", doors.currentState);
        s.Until(t0, 4.1f);
        Assert.Equal("bus", doors.currentState);                 // doors open at 4 s
        for (int j = 0; j < riders.Length; j++)
        {
            s.Until(t0, 5.9f + 2 * j);
            Assert.False(riders[j].GetComponent<PathFollower>()!.isMoving, $"rider {j} still aboard");
            s.Until(t0, 6.1f + 2 * j);
            Assert.True(riders[j].GetComponent<PathFollower>()!.isMoving, $"rider {j} steps out at {6 + 2 * j} s");
            // The count drops as a rider starts walking, not when the walk ends.
            Assert.Equal((riders.Length - j - 1).ToString(), g.Text("passanger_count"));
        }
        s.Until(t0, 6.1f + 2 * riders.Length);
        Assert.Equal("bus close", doors.currentState);
        // The pilot cannot drive a kinematic body, so the next leg waits for both the physics and
        // the driving view to come back.
        g.WaitFor(() => !s.Bus.rigid.isKinematic && g.Shown("drv_canvas"), "the bus handed back", 200);

        DriveUntil(g, pilot, () => pilot.Done, "the finish");
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 900);
        Assert.Equal(0, riders.Count(r => r.gameObject.activeInHierarchy && r.GetComponent<PathFollower>()!.isMoving));
        Assert.Equal(3, s.Gm.stars!.Value.stars);
        Assert.Equal(CityStars.CleanDrive, g.Text("complete_stars_reasons"));
    }

    // The clock against par counts the player's driving: not the riders' stop, when the game holds the bus (it
    // once took 13 s of level 7's 1:20), nor an empty tank's panel waiting for an answer.
    [Fact]
    public void The_clock_against_par_stands_while_the_game_holds_the_bus()
    {
        using var s = Spine.Boot(level: 7, money: 100);
        var g = s.g;
        var pilot = new Autopilot(g);
        DriveUntil(g, pilot, () => s.Pm.zonesEntered.Contains("dropoff"), "the bus reaches the destination stop");
        // Both clocks are sampled together: game time runs on through the stop, while the tally's
        // clock must not.
        float atStop = s.Gm.tally.Seconds(s.Now), stoppedAt = s.Now;
        string shown = g.Text("par_text");
        DriveUntil(g, pilot, () => g.Shown("drv_canvas"), "the riders are off and the drive goes on", 3000);
        // Guards the next check: had the driving view still been up on arrival, DriveUntil would
        // have returned at once and a still clock would prove nothing.
        Assert.True(s.Now - stoppedAt > 5f, "the riders take their time");
        Assert.InRange(s.Gm.tally.Seconds(s.Now) - atStop, 0f, 0.5f);
        Assert.Equal(shown, g.Text("par_text"));

        // Just above zero, so the game's own fuel use empties the tank and raises the panel.
        s.Gm.hud.fu_im.fillAmount = 0.0001f;
        g.WaitFor(() => g.Shown("FUEL_PANNEL"), "the empty tank", 60);
        float atEmpty = s.Gm.tally.Seconds(s.Now);
        g.Seconds(5f);
        Assert.InRange(s.Gm.tally.Seconds(s.Now) - atEmpty, 0f, 0.1f);
    }

    [Fact]
    public void Level_8_reached_in_time_the_passengers_board_with_a_cheer()
    {
        using var s = Spine.Boot(level: 8, money: 100);
        var g = s.g;
        g.Frames(2);
        Assert.Equal("1:20", g.Text("countdown_text"));
        var waiting = Levelsmanger.instance!.animation_passanger_bus_In;
        Assert.Equal(4, waiting.Length);
        var pilot = new Autopilot(g);
        DriveUntil(g, pilot, () => s.Pm.zonesEntered.Contains("pickup"), "the bus reaching the stop");
        Assert.True(g.Shown("ontime_text"), "ON TIME!");
        Assert.Equal(1, s.Gm.cheer!.playCount);
        string left = g.Text("countdown_text");
        Assert.NotEqual("0:00", left);
        // The text counts whole seconds, so three of them are enough to show up a clock that still
        // runs.
        g.Seconds(3);
        Assert.Equal(left, g.Text("countdown_text"));            // the clock stopped at the stop
        DriveUntil(g, pilot, () => pilot.Done, "the finish");
        Assert.Equal("4", g.Text("passanger_count"));
        Assert.False(s.Gm.isLate);
        g.WaitFor(() => g.Shown("complete_pannel"), "the completion panel", 900);
        Assert.Equal(3, s.Gm.stars!.Value.stars);
    }

    [Fact]
    public void Level_8_late_the_passengers_walk_away_the_finish_stays_closed_and_restart_starts_afresh()
    {
        using var s = Spine.Boot(level: 8, money: 100).Ready();
        var g = s.g;
        var lm = Levelsmanger.instance!;
        var waiting = lm.animation_passanger_bus_In;
        // ToArray takes the positions now, before anyone walks; read later, they would give a
        // distance of zero.
        var stood = waiting.Select(w => w.transform.position).ToArray();
        var finish = lm.transform.Children.First(c => c.gameObject.tag == "finish").gameObject;

        // A newcomer who dawdles: the bus stands at the start while the clock runs out.
        g.Seconds(lm.countdown - 1f);
        Assert.Equal("0:01", g.Text("countdown_text"));
        Assert.False(g.Shown("late_pannel"));
        g.Seconds(1.2f);
        Assert.True(g.Shown("late_pannel"), "TOO LATE!");
        Assert.Equal("TOO LATE!", g.Text("late_title"));
        Assert.Equal(DriveStatus.Late, DriveStatus.State());     // the --frames line says "state":"late"
        Assert.True(s.Bus.rigid.isKinematic);
        Assert.False(finish.activeSelf, "the finish is closed");
        Assert.Equal("late_restart_btn", g.Focused);
        g.Seconds(4);
        // A passenger may have gone from the scene already or still be walking; either counts as
        // having left.
        for (int i = 0; i < waiting.Length; i++)
            Assert.True(!waiting[i].gameObject.activeInHierarchy || Vector3.Distance(stood[i], waiting[i].transform.position) > 3f, $"passenger {i} walked away");
        // An empty tank raises a panel of its own, so the fuel must outlast the countdown for
        // lateness to be what ends the drive.
        Assert.True(s.Gm.hud.fu_im.fillAmount > 0.2f, "the tank outlasts the clock");

        // Kept so that the wait can tell the reloaded level from the old one by its new manager.
        var before = s.Gm;
        g.Press(Key.Enter);                                     // RESTART, from the keyboard
        g.WaitFor(() => Gamemanger.instance != before && g.Shown("start_pannel"), "level 8 again", 1200);
        Assert.Equal(8, s.Gm.currentLevel.number);
        Assert.Equal("1:20", g.Text("countdown_text"));
        Assert.False(s.Gm.isLate);
        // Looked up afresh, because lm and finish were taken from the level before the restart.
        Assert.True(Levelsmanger.instance!.transform.Children.First(c => c.gameObject.tag == "finish").gameObject.activeSelf);
    }

    // The marked turn: the left indicator on between the turn sign and the end of the turn keeps the lesson;
    // without it the card names the rule and the drive has missed its lesson.
    [Theory]
    [InlineData(true, "folled_role", "Signalled the turn: well done")]
    [InlineData(false, "violated_role", "Indicator: signal before you turn")]
    public void The_marked_turn_is_checked_for_the_indicator(bool signal, string card, string line)
    {
        using var s = Lesson.Drive(4);
        var g = s.g;
        s.Enter("turn");
        // The press has to fall between the two zones, since that is the stretch the lesson
        // judges.
        if (signal) g.Press(Key.Q);
        g.Seconds(0.5f);
        s.Enter("turned");
        Assert.True(g.Shown(card), card);
        Assert.Equal(line, g.Text(signal ? "folled_role_hint" : "violated_role_rule"));
        Assert.Equal(signal, s.Level.tally.LessonKept);
        Assert.Equal(signal ? 0 : 1, s.Level.tally.RulesBroken.Count);
    }
}
