/*
 * Plays the driving scene as a player would, through its buttons and keys, and checks what
 * follows: level start, fuel, traffic light, zones, passenger timelines, handling and reload. Each
 * test boots a Spine, which wraps a GameHarness with seeded preferences. Staged drives then call
 * Ready, because the bus is frozen until the seat belt is fastened, and ToYard, before Zone and
 * DriveInto bring the bus to a trigger. Timelines are measured in scaled seconds from a t0 that
 * the test reads from Now and hands to Until. The scene is reached through static instances, so
 * Spine's properties show whichever scene is loaded at that moment.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Paths;
using Trellovan.Engine.Packages.Vehicle;
using Trellovan.Game;
using Trellovan.Game.Audio.Synth;
using Trellovan.Game.Scenes;
using Xunit.Abstractions;

namespace Trellovan.Tests;

/// <summary>A driving-scene session: the level started by its real buttons, with verbs to take the bus to a quiet yard and drive it into zones.</summary>
sealed class Spine : IDisposable
{
    public readonly GameHarness g;
    /// <summary>
    /// Staged drives begin here with the identity rotation, so the bus faces +z and ToYard's offset
    /// moves it along its own heading.
    /// </summary>
    static readonly Vector3 Yard = new(0, 0, 2500);

    /// <summary>
    /// The runtime runs a static constructor once, before the first Spine is booted, so later
    /// sessions do not repeat this work.
    /// </summary>
    static Spine()
    {
        // Sounds are made in the background; make them now so every source has its clip from the first frame.
        foreach (var id in SoundBank.EffectIds) GameClips.Effect(id);
    }

    /// <summary>
    /// Private, so that a Spine comes only from Boot and its scene has already run one frame.
    /// </summary>
    Spine(GameHarness g) { this.g = g; }

    /// <summary>
    /// The level and bus numbers are written to the preferences unchecked, so a test can pass a
    /// number outside the range and watch the game fall back. A null money writes no money entry at
    /// all.
    /// </summary>
    public static Spine Boot(int level = 1, int bus = 0, int? money = null, Action<Dictionary<string, object>>? seed = null, bool online = false)
    {
        var g = GameHarness.Boot(2, host => host.Reachability = online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable, seed: p =>
        {
            p["currentlevel_city"] = level;
            p["selectedbus"] = bus;
            p["drivebus"] = bus; // chosen in the garage, and owned
            // Ownership is stored under the bus's name, which exists only for an index in the
            // catalogue; without the range check a saved bus of -1 would throw here instead of
            // reaching the game.
            if (bus >= 0 && bus < BusCatalog.Count) p[BusCatalog.Buses[bus].name] = 1;
            p["privacy"] = "p";
            if (money != null) p["money"] = money.Value;
            // Runs last, so a test's own seed can replace any of the values written above.
            seed?.Invoke(p);
        });
        // One frame lets the first-frame work happen, such as starting the light cycle, before a
        // test looks at the scene.
        g.Frames(1);
        return new Spine(g);
    }

    /// <summary>
    /// Read afresh on each use. After a reload these properties give the new scene's objects, so a
    /// test that needs the old ones must keep them in a local first.
    /// </summary>
    public Gamemanger Gm => Gamemanger.instance!;
    public Playermanger Pm => Playermanger.instance!;
    public BusController Bus => Pm.GetComponent<BusController>()!;
    /// <summary>
    /// Scaled time: it slows, stops or races with Time.timeScale, and so do all waits made with
    /// Until.
    /// </summary>
    public float Now => (float)g.World.Time.time;

    /// <summary>Presses start and fastens the seat belt, as the player does.</summary>
    public Spine Ready()
    {
        // The order matters: the seat-belt panel is hidden until start is pressed, so its button
        // can only come second.
        Assert.True(g.Click("start_btn"), "the start button reacts");
        Assert.True(g.Click("seatbealt_btn"), "the seat-belt button reacts");
        return this;
    }

    /// <summary>Takes the bus, stopped, to an empty stretch far from the city's zones and traffic.</summary>
    public Spine ToYard(float along = 0)
    {
        // The jump is made between the two rigid-body calls. Tests drive off with W straight
        // afterwards, so the second call has to leave the bus free to move.
        Pm.playerrigid_true();
        Pm.transform.SetPositionAndRotation(Yard + new Vector3(0, 0, along), Quaternion.Identity);
        Pm.playerrigid_false();
        // Lets the engine run at the new place before a test builds a zone ahead of the bus or
        // presses a key.
        g.Frames(2);
        return this;
    }

    /// <summary>A trigger zone across the way, this far ahead of the bus's nose.</summary>
    public GameObject Zone(string tag, float ahead = 8f)
    {
        // The suffix keeps the zone's name apart from its tag, since the scene has objects of its
        // own called "red" and "green" that tests look up by name.
        var zone = new GameObject(tag + "_zone") { tag = tag };
        var half = Bus.GetComponent<BoxCollider>()!.size.Z / 2;
        // The zone is 2 deep, so the extra 1 puts its near face, not its centre, at the asked
        // distance from the nose. For a bus 10 long and ahead = 8, the centre lies at 5 + 8 + 1 =
        // 14 and the near face at 13, which is 8 beyond the nose at 5.
        zone.transform.position = Pm.transform.position + Pm.transform.forward * (half + ahead + 1f);
        zone.transform.rotation = Pm.transform.rotation;
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8, 3, 2);
        // Some zones stay visible when hit and others may ignore the bus, so DriveInto needs this
        // second sign that the bus has arrived.
        zone.AddComponent<EntryCounter>();
        return zone;
    }

    /// <summary>Holds W until the bus has driven into the zone (it hid itself, or it heard the bus).</summary>
    public void DriveInto(GameObject zone)
    {
        var counter = zone.GetComponent<EntryCounter>()!;
        // Taken before W goes down, so that entries from an earlier drive into the same zone do
        // not end this wait at once.
        int before = counter.count;
        g.Hold(Key.W);
        // The finally below lifts W even when the wait fails, so the key is never left held by
        // this method.
        try { g.WaitFor(() => !zone.activeSelf || counter.count > before, $"the bus reaching the \"{zone.tag}\" zone", 900); }
        finally { g.Release(Key.W); }
    }

    public GameObject DriveIntoNew(string tag, float ahead = 8f)
    {
        var z = Zone(tag, ahead);
        DriveInto(z);
        return z;
    }

    /// <summary>Runs until this many scaled seconds after t0.</summary>
    public void Until(float t0, float seconds) => g.WaitFor(() => Now >= t0 + seconds - 1e-4f, $"{seconds} s after the zone", 20000);

    public void Dispose() => g.Dispose();
}

/// <summary>Counts the bus entering the zone it sits on, whatever the bus's tag.</summary>
sealed class EntryCounter : Component
{
    public int count;
    /// <summary>
    /// Looks for the player component rather than the tag, because one test strips the bus's
    /// "Player" tag and still needs DriveInto to notice the arrival.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) { if (other.GetComponent<Playermanger>() != null) count++; }
}

/// <summary>
/// xUnit runs the tests of one class one after another, which suits sessions that are reached
/// through static instances; each test disposes of its own session at the end.
/// </summary>
public class DrivingSpineTests
{
    readonly ITestOutputHelper output;
    public DrivingSpineTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The first ten rows play the saved level itself. The last three, 0, 11 and -3, lie outside 1
    /// to 10 and must come out as level 1 with its instruction. The texts are compared exactly, so
    /// their spelling and trailing spaces count.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "DO NOT CROSS YELLOW DOUBLE LINES ON ROAD")]
    [InlineData(2, 2, "WHEN TRAFFIC LIGHT TURN GREEN, YOU CAN GO")]
    [InlineData(3, 3, "STOP SIGN WARNS TO SLOW DOWN AND PREPARE TO STOP")]
    [InlineData(4, 4, "TAKE DEDICATED TURNS AS PER SHOWN AT THE SIGN")]
    [InlineData(5, 5, "PLEASE TAKE BUS FROM STATION AND FILL THE FUEL FROM GAS STATION")]
    [InlineData(6, 6, "REACH AT STATION TO PICK YOUR PASSANGERS")]
    [InlineData(7, 7, "DRIVE SAFE AND DROP PASSANGERS ON DESTINATION AS SOON AS POSSIBLE ")]
    [InlineData(8, 8, "REACH ON THE BUS STOP BEFORE PASSANGER GOT LATE ")]
    [InlineData(9, 9, "REACH ON THE BUS WORK SHOP")]
    [InlineData(10, 10, "REACH ON THE BUS STATION ")]
    [InlineData(0, 1, "DO NOT CROSS YELLOW DOUBLE LINES ON ROAD")]
    [InlineData(11, 1, "DO NOT CROSS YELLOW DOUBLE LINES ON ROAD")]
    [InlineData(-3, 1, "DO NOT CROSS YELLOW DOUBLE LINES ON ROAD")]
    public void Each_level_starts_with_its_instruction_and_its_level_object(int saved, int played, string instruction)
    {
        using var s = Spine.Boot(level: saved);
        var g = s.g;
        Assert.Equal(instruction, g.Text("warning_text"));
        Assert.True(g.Shown("level" + played));
        Assert.Equal(played, s.Gm.currentLevel.number);
        Assert.Equal(played == 2, g.Shown("signal"));
        // Works both ways: the fallback must be logged for 0, 11 and -3, and must not be logged
        // for a level that is played as saved.
        Assert.Equal(saved != played, g.Logged($"saved level {saved} is not a city level; starting level 1"));
        Assert.True(g.Shown("start_pannel"));
        foreach (var hidden in new[] { "seatbealtpannel", "drv_canvas", "FUEL_PANNEL", "pause_pannel", "complete_pannel", "loading_pannel",
                     "traffic_sign", "traffic_sign_turn", "traffic_sign_stop", "folled_role", "violated_role", "l3_hand", "hit", "fuel_pannel", "finish_text", "celerbation", "coins" })
            Assert.False(g.Shown(hidden), hidden + " is hidden at the start");
    }

    /// <summary>
    /// Indices 5 and -1 are not in the garage and come out as bus 0, the same yellow bus as the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(0, "bus_city_yellow")]
    [InlineData(3, "bus_express_red")]
    [InlineData(4, "bus_coach_white")]
    [InlineData(5, "bus_city_yellow")]
    [InlineData(-1, "bus_city_yellow")]
    public void The_chosen_bus_waits_frozen_at_the_spawn_until_the_seat_belt_is_fastened(int saved, string spawned)
    {
        using var s = Spine.Boot(level: 4, bus: saved);
        var g = s.g;
        Assert.Equal(spawned, s.Gm.player.name);
        Assert.Equal(saved < 0 || saved >= BusCatalog.Count, g.Logged($"saved bus {saved} is not in the garage; spawning bus 0"));
        var spawn = Levelsmanger.instance!.playerposition.position;
        Assert.True(Vector3.Distance(spawn, s.Gm.player.transform.position) < 0.01f);

        // W stays down to the end of the test, so the very key that does nothing here drives the
        // bus off once the belt is fastened.
        g.Hold(Key.W);
        g.Frames(60);
        Assert.True(s.Bus.rigid.isKinematic);
        Assert.True(Vector3.Distance(spawn, s.Gm.player.transform.position) < 0.01f, "W does nothing before the seat belt");

        Assert.True(g.Click("start_btn"));
        Assert.True(g.Shown("seatbealtpannel"));
        Assert.False(g.Shown("start_pannel"));
        Assert.False(g.Shown("drv_canvas"));
        Assert.True(g.Click("seatbealt_btn"));
        Assert.False(g.Shown("seatbealtpannel"));
        Assert.True(g.Shown("drv_canvas"));
        Assert.Equal(1, s.Gm.sounds.start.playCount);
        g.Frames(90);
        var moved = s.Gm.player.transform.position - spawn;
        // The dot product counts only movement along the spawn's heading: sliding sideways adds
        // nothing, and rolling back 2 gives -2, which fails.
        Assert.True(Vector3.Dot(moved, Levelsmanger.instance.playerposition.forward) > 1.5f, $"the bus drives off (moved {moved})");
    }

    [Fact]
    public void Fuel_burns_every_frame_from_the_release_even_in_slow_motion_but_not_while_paused_nor_after_the_finish()
    {
        using var s = Spine.Boot(level: 1);
        var g = s.g;
        var gauge = s.Gm.hud.fu_im;
        // The gauge's fill amount is the fuel level itself, from 1 for full to 0 for empty, so the
        // drop across the frames is the fuel used.
        float Burnt(int frames) { float before = gauge.fillAmount; g.Frames(frames); return before - gauge.fillAmount; }

        // The start cards can stay up for minutes: the tank waits for the seat belt.
        Assert.Equal(0f, Burnt(7000));
        Assert.Equal(1f, gauge.fillAmount);
        Assert.True(g.Shown("start_pannel"));
        Assert.False(g.Shown("FUEL_PANNEL"));
        s.Ready();
        // Compared to four decimals, because a hundred small float subtractions do not add up
        // exactly.
        Assert.Equal(100 * Gamemanger.FuelPerFrame, Burnt(100), 4);
        // At a tenth of the speed, 100 frames cover a tenth of the game time but must cost the
        // same fuel, which proves the charge is per frame and not per scaled second.
        Time.timeScale = 0.1f;
        Assert.Equal(100 * Gamemanger.FuelPerFrame, Burnt(100), 4);
        Time.timeScale = 1f;
        // Only the flag is set and the time scale stays at 1, so it is the flag that has to stop
        // the burning.
        s.Gm.isGamePause = true;
        Assert.Equal(0f, Burnt(100));
        s.Gm.isGamePause = false;

        s.ToYard();
        s.DriveIntoNew("finish");
        Assert.Equal(2, s.Gm.fuel_stop);
        Assert.Equal(0f, Burnt(100));
    }

    [Fact]
    public void An_empty_tank_stops_the_bus_and_raises_its_panel_once()
    {
        using var s = Spine.Boot(level: 1);
        var g = s.g;
        s.Ready();
        g.Frames(30);
        // Leaves 1.5 and then 0.5 frames' worth after two frames. The third would take the gauge
        // below zero, so the exact 0 checked next shows that it is clamped; the fourth frame is
        // spare.
        s.Gm.hud.fu_im.fillAmount = 2.5f * Gamemanger.FuelPerFrame;
        g.Frames(4);
        Assert.Equal(0f, s.Gm.hud.fu_im.fillAmount);
        Assert.True(g.Shown("FUEL_PANNEL"));
        Assert.False(g.Shown("drv_canvas"));
        Assert.True(s.Bus.rigid.isKinematic);

        // Dismissed without a refill: the panel does not come back on its own.
        s.Gm.hud.FUEL_PANNEL.SetActive(false);
        // The tank is still empty throughout these frames, so a panel raised by the level of the
        // gauge alone would show again here.
        g.Frames(60);
        Assert.False(g.Shown("FUEL_PANNEL"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void The_light_is_red_from_the_first_frame_for_5_s_then_green_for_8_s_on_every_level(int level)
    {
        using var s = Spine.Boot(level: level);
        var g = s.g;
        float t0 = s.Now; // the controller started in the first frame
        // The lamps sit in the light, which only level 2 shows; the cycle switches them all the same.
        void Expect(bool red, string when)
        {
            // Reads activeSelf and not g.Shown, because on level 7 the light above the lamps is
            // hidden and Shown would be false whatever the cycle does.
            foreach (var n in new[] { "red_light", "red", "red_collider" }) Assert.True(g.Object(n).activeSelf == red, $"{n} {(red ? "shown" : "hidden")} {when}");
            foreach (var n in new[] { "green_light", "green", "green_collider" }) Assert.True(g.Object(n).activeSelf != red, $"{n} {(red ? "hidden" : "shown")} {when}");
        }
        Expect(true, "in the first frame");
        Assert.Equal(level == 2, g.Shown("signal"));
        // Each change is bracketed by 0.05 s on either side. Until can overrun by up to a frame,
        // about 0.017 s at 60 frames a second, which still falls inside the margin. The changes
        // come at 5 s, at 5 + 8 = 13 s and at 13 + 5 = 18 s.
        s.Until(t0, 4.95f); Expect(true, "at 4.95 s");
        s.Until(t0, 5.05f); Expect(false, "at 5.05 s");
        s.Until(t0, 12.95f); Expect(false, "at 12.95 s");
        s.Until(t0, 13.05f); Expect(true, "at 13.05 s");
        s.Until(t0, 18.05f); Expect(false, "at 18.05 s");
    }

    [Fact]
    public void After_a_hundred_cycles_the_light_stays_green()
    {
        using var s = Spine.Boot(level: 2);
        var g = s.g;
        var red = g.Object("red_light");
        // Each frame now covers 40 / 60, about 0.67 s. A hundred cycles of 5 + 8 s take some 2,000
        // frames, and the remaining thousand of the 3,000 show that no further red follows.
        Time.timeScale = 40f; // 1,300 s of light cycle in a couple of thousand frames
        // The first red began during Boot, before the loop could see it come on, so counting
        // starts at 1.
        int reds = 1;
        bool was = red.activeSelf;
        for (int f = 0; f < 3000; f++)
        {
            g.Frame();
            // Counts only the change from hidden to shown, so a red lasting several frames counts
            // once. A 5 s red spans about seven frames here, so looking once a frame cannot miss
            // one.
            if (red.activeSelf && !was) reds++;
            was = red.activeSelf;
        }
        Assert.Equal(100, reds);
        Assert.True(g.Shown("green_light") && g.Shown("green_collider"));
        Assert.False(g.Shown("red_light") || g.Shown("red_collider"));
    }

    /// <summary>
    /// The flag says whether the zone switches itself off when the bus enters. For "walking",
    /// "fuel" and "person" it must stay active, and DriveInto then ends on the entry counter.
    /// </summary>
    [Theory]
    [InlineData("finish", true)]
    [InlineData("cube", true)]
    [InlineData("pickup", true)]
    [InlineData("border", true)]
    [InlineData("walking", false)]
    [InlineData("traffic", true)]
    [InlineData("red", true)]
    [InlineData("green", true)]
    [InlineData("turn", true)]
    [InlineData("fuel", false)]
    [InlineData("stop", true)]
    [InlineData("stop2", true)]
    [InlineData("passanger", true)]
    [InlineData("person", false)]
    public void Driving_into_a_zone_runs_its_row_of_the_table(string tag, bool hides)
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var g = s.g;
        var zone = s.Zone(tag);
        // The checks for these two tags read the zone's Animator, which a bare zone lacks.
        if (tag is "walking" or "person") zone.AddComponent<Animator>();
        // With a listener in place beforehand, the count of 0 checked later proves that the zone
        // removed it; otherwise the count would be 0 from the start.
        if (tag == "stop2") s.Gm.hud.brake.onClick.AddListener(() => { });
        s.DriveInto(zone);
        Assert.Equal(hides, !zone.activeSelf);

        // The tags without a case here, "border", "traffic", "red", "green" and "turn", are
        // checked by the hiding assertion alone.
        switch (tag)
        {
            case "finish":
                Assert.Equal(2, s.Gm.fuel_stop);
                Assert.False(g.Shown("drv_canvas"));
                Assert.True(s.Bus.rigid.isKinematic);
                Assert.False(s.Bus.engineRunning);
                Assert.Equal(1, lerp.instance!.index);
                Assert.Same(Levelsmanger.instance!.lerp_target, lerp.instance.target);
                break;
            case "cube":
                Assert.Equal(1, s.Gm.sounds.check_point.playCount);
                break;
            case "pickup":
                Assert.True(s.Bus.rigid.isKinematic);
                Assert.False(g.Shown("drv_canvas"));
                break;
            case "walking":
                Assert.False(zone.GetComponent<Animator>()!.enabled);
                Assert.True(zone.activeInHierarchy, "the pedestrian stays where it was hit");
                Assert.Equal(1, s.Gm.sounds.man_hit.playCount);
                break;
            case "fuel":
                Assert.True(s.Bus.rigid.isKinematic);
                Assert.False(s.Bus.engineRunning);
                break;
            case "stop":
                // The card shows; the stop at the line keeps the lesson, so the brake button is not armed.
                Assert.True(g.Shown("traffic_sign_stop"));
                Assert.Equal(0, s.Gm.hud.brake.onClick.ListenerCount);
                break;
            case "stop2":
                Assert.Equal(0, s.Gm.hud.brake.onClick.ListenerCount);
                break;
            case "passanger":
                Assert.True(s.Pm.passanger[0].activeSelf);
                Assert.False(s.Pm.passanger[1].activeSelf);
                break;
            case "person":
                Assert.False(zone.GetComponent<Animator>()!.enabled);
                // This is where "person" differs from "walking": its collider goes off, while a
                // walking zone must go on answering, as the next test shows.
                Assert.False(zone.GetComponent<BoxCollider>()!.enabled);
                Assert.Equal(1, s.Gm.sounds.man_hit.playCount);
                break;
        }
    }

    [Fact]
    public void Zones_ignore_a_bus_that_is_not_the_player_and_fire_again_where_they_stay()
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var g = s.g;
        // The zones go by the tag, while EntryCounter goes by the component, so the drives still
        // end although nothing reacts.
        s.Pm.gameObject.tag = "Untagged";
        var cube = s.DriveIntoNew("cube");
        var finish = s.DriveIntoNew("finish", 4f);
        Assert.True(cube.activeSelf && finish.activeSelf);
        Assert.Equal(0, s.Gm.sounds.check_point.playCount);
        Assert.Equal(0, s.Gm.fuel_stop);

        // Back as the player: a pedestrian zone answers every entry.
        s.Pm.gameObject.tag = "Player";
        s.ToYard();
        var walker = s.Zone("walking");
        walker.AddComponent<Animator>();
        s.DriveInto(walker);
        // A trigger reports only new contacts, so the bus has to leave the walker before it can
        // hit it a second time.
        s.ToYard();
        // Measured from the bus's centre and not its nose, unlike Zone, so the gap to drive is
        // shorter than 10.
        walker.transform.position = s.Pm.transform.position + s.Pm.transform.forward * 10f;
        s.DriveInto(walker);
        Assert.Equal(2, s.Gm.sounds.man_hit.playCount);
    }

    [Fact]
    public void Checkpoints_reveal_the_road_arrows_ahead_one_by_one()
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var arrows = new GameObject[5];
        for (int i = 0; i < arrows.Length; i++) { arrows[i] = new GameObject("arrow" + i); arrows[i].SetActive(false); }
        Levelsmanger.instance!.road_direction_mesh = arrows;
        // Lists the visible arrows by index: "12" means that arrows 1 and 2 are on and the others
        // off.
        string Shown() => string.Concat(arrows.Select((a, i) => a.activeSelf ? i.ToString() : ""));

        // The first checkpoint shows arrows 1 and 2 and each later one adds the next. The fourth
        // has nothing left to add after arrow 4, so it must change nothing and must not run past
        // the array. Arrow 0 stays as the test left it, hidden.
        var expected = new[] { "12", "123", "1234", "1234" };
        foreach (var e in expected)
        {
            // Back to the start each time, so that every drive has the same run-up; the previous
            // checkpoint has already hidden itself.
            s.ToYard();
            s.DriveIntoNew("cube");
            Assert.Equal(e, Shown());
        }
        Assert.Equal(4, s.Gm.sounds.check_point.playCount);
    }

    [Fact]
    public void Space_presses_the_brake_button_and_Q_the_left_indicator()
    {
        using var s = Spine.Boot(level: 3).Ready();
        var g = s.g;
        int brakes = s.Gm.hud.brake.clickCount, turns = s.Gm.hud.left_indictor.clickCount;
        // Each key is down for one frame and up for one, so a rise of exactly 1 means one click
        // for one press.
        g.Hold(Key.Space); g.Frame(); g.Release(Key.Space); g.Frame();
        g.Hold(Key.Q); g.Frame(); g.Release(Key.Q); g.Frame();
        Assert.Equal(brakes + 1, s.Gm.hud.brake.clickCount);
        Assert.Equal(turns + 1, s.Gm.hud.left_indictor.clickCount);
    }

    /// <summary>
    /// For N passengers the camera swings out at 1 s, the door opens at 2 s, passenger j walks at 3
    /// + j s, the bus is released at N + 19, the door closes at N + 20 and the controls return at N
    /// + 21. With 3 waiting the last three come at 22, 23 and 24 s; with none, at 19, 20 and 21 s,
    /// so an empty stop still runs the whole sequence.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Boarding_follows_its_timeline_and_writes_the_count_once(int waiting)
    {
        using var s = Spine.Boot(level: 6).Ready().ToYard();
        var g = s.g;
        var figures = new Animator[waiting];
        for (int i = 0; i < waiting; i++)
        {
            var f = Figures.Person("waiting_" + i, null, i);
            f.transform.position = s.Pm.transform.position + new Vector3(-6f, 0, 10f + i);
            figures[i] = f.GetComponent<Animator>()!;
        }
        // Has to be in place before the bus enters the zone, because boarding is started by that
        // entry.
        s.Gm.currentLevel.animation_passanger_bus_In = figures;
        var lights = new GameObject("station_lights");
        Levelsmanger.instance!.lights = lights;
        Levelsmanger.instance.currentpassenger_in = 0;
        // A marker the game would not write as a count, so a later check can tell that the text
        // was untouched until the release.
        s.Gm.hud.passanger_count.text = "-";
        var cam = VehicleSceneManager.Instance.chaseCamera!;

        var zone = s.Zone("pickup");
        s.DriveInto(zone);
        float t0 = s.Now;
        Assert.Equal(1, lerp.instance!.index);
        Assert.False(lights.activeSelf);
        Assert.True(s.Bus.rigid.isKinematic);
        Assert.Equal(0f, cam.sideOffset);

        s.Until(t0, 1.05f); Assert.Equal(4f, cam.sideOffset);
        s.Until(t0, 1.95f); Assert.Null(s.Pm.buses.currentState);
        s.Until(t0, 2.05f); Assert.Equal("bus", s.Pm.buses.currentState);
        for (int j = 0; j < waiting; j++)
        {
            var follower = figures[j].GetComponent<PathFollower>()!;
            s.Until(t0, 2.95f + j); Assert.False(follower.isMoving, $"passenger {j} still waits");
            s.Until(t0, 3.05f + j);
            Assert.True(follower.isMoving, $"passenger {j} walks at {3 + j} s");
            Assert.Same(s.Pm.path_Container, follower.path);
            Assert.Equal("walks", figures[j].currentState);
        }
        s.Until(t0, waiting + 18.95f);
        Assert.True(s.Bus.rigid.isKinematic);
        Assert.Equal("-", s.Gm.hud.passanger_count.text);
        Assert.False(s.Pm.path_Container.enabled);
        s.Until(t0, waiting + 19.05f);
        Assert.False(s.Bus.rigid.isKinematic, "released at N + 19 s");
        Assert.Equal(waiting.ToString(), s.Gm.hud.passanger_count.text);
        // The bus is already free here, but the driving controls stay hidden for two more seconds
        // while the door closes.
        Assert.False(g.Shown("drv_canvas"));
        s.Until(t0, waiting + 20.05f); Assert.Equal("bus close", s.Pm.buses.currentState);
        s.Until(t0, waiting + 20.95f); Assert.False(g.Shown("drv_canvas"));
        s.Until(t0, waiting + 21.05f);
        Assert.True(g.Shown("drv_canvas"));
        Assert.Equal(0f, cam.sideOffset);
        Assert.Equal(2, lerp.instance.index);
        Assert.Equal(waiting, Levelsmanger.instance.currentpassenger_in);
        // The guard is needed because figures[^1] throws on the empty array of the first row.
        if (waiting > 0) s.g.WaitFor(() => !figures[^1].gameObject.activeSelf, "the last passenger going in at the door", 1200);
    }

    /// <summary>
    /// The door opens 4 s after the finish, rider j leaves at 6 + 2j s and the door closes one step
    /// after the last rider. Three riders would leave at 6, 8 and 10 s, with the door closing at 12
    /// s.
    /// </summary>
    [Fact]
    public void At_the_finish_the_riders_step_out_one_by_one()
    {
        using var s = Spine.Boot(level: 1).Ready().ToYard();
        var riders = s.Pm.animation_passanger_bus_Out;
        Assert.Equal(BusTemplates.AlightingPassengers, riders.Length);
        s.DriveIntoNew("finish");
        float t0 = s.Now;
        Assert.True(s.Pm.path_Container2.enabled);
        s.Until(t0, 3.95f); Assert.Null(s.Pm.buses.currentState);
        s.Until(t0, 4.05f); Assert.Equal("bus", s.Pm.buses.currentState);
        for (int j = 0; j < riders.Length; j++)
        {
            var follower = riders[j].GetComponent<PathFollower>()!;
            s.Until(t0, 5.95f + 2 * j); Assert.False(follower.isMoving);
            s.Until(t0, 6.05f + 2 * j);
            Assert.True(follower.isMoving, $"rider {j} steps out at {6 + 2 * j} s");
            Assert.Equal("walk", riders[j].currentState);
        }
        s.Until(t0, 5.95f + 2 * riders.Length); Assert.Equal("bus", s.Pm.buses.currentState);
        s.Until(t0, 6.05f + 2 * riders.Length); Assert.Equal("bus close", s.Pm.buses.currentState);
        Assert.Equal(riders.Length, s.Pm.currentpassenger_out);
    }

    /// <summary>
    /// Each figure builds on the state left by the one before: the stop is timed from top speed,
    /// reverse follows from holding the same key, and the hard brake ends the reversing before the
    /// turning circle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_bus_drives_like_a_bus(int index)
    {
        var entry = BusCatalog.Buses[index];
        using var s = Spine.Boot(level: 1, bus: index).Ready().ToYard();
        var g = s.g;
        var bus = s.Bus;
        float t = s.Now;
        g.Hold(Key.W);
        g.WaitFor(() => bus.speedKmh >= 40f, "40 km/h", 1200);
        float to40 = s.Now - t;
        // Forty seconds at 60 frames a second, long enough for the speed to level off before it is
        // read as the top speed.
        g.Frames(40 * 60);
        float top = bus.speedKmh;
        g.Release(Key.W);

        // S does two jobs: it brakes while the bus rolls forward, then reverses it when still
        // held. The time is taken at 0.4 m/s, before the speed changes sign.
        g.Hold(Key.S);
        t = s.Now;
        g.WaitFor(() => bus.speed <= 0.4f, "a stop", 1200);
        float stopTime = s.Now - t;
        g.Frames(10 * 60);
        float reverse = bus.speedKmh;
        Assert.Equal(-1, bus.gear);
        g.Release(Key.S);
        g.Hold(Key.Space);
        g.WaitFor(() => MathF.Abs(bus.speed) < 0.05f, "the hard brake", 600);
        g.Release(Key.Space);

        // Full right lock at walking pace: a circle of the bus's centre.
        s.ToYard();
        g.Hold(Key.D);
        g.Hold(Key.W);
        g.WaitFor(() => bus.speedKmh >= 9f, "9 km/h", 600);
        g.Release(Key.W);
        Assert.True(bus.transform.position.X < -0.1f && bus.transform.forward.X < 0, "steering right turns toward the bus's right (−x when facing +z)");
        var pts = new List<Vector3>();
        float yaw0 = bus.transform.yaw, turned = 0, lastYaw = yaw0;
        while (turned < 360f && pts.Count < 6000)
        {
            // Keeps the bus near 8 km/h by pressing W only below that speed, so the circle is
            // driven at an even walking pace.
            if (bus.speedKmh < 8f) g.Hold(Key.W); else g.Release(Key.W);
            g.Frame();
            pts.Add(bus.transform.position);
            float y = bus.transform.yaw;
            // Adds up the turn as the shortest angle between two headings, so passing 360 does no
            // harm. From 358 to 2 degrees: (2 - 358 + 540) % 360 = 184, less 180 gives 4, not 356.
            turned += MathF.Abs(((y - lastYaw + 540f) % 360f) - 180f);
            lastYaw = y;
        }
        g.ReleaseAll();
        // Over one full, evenly driven turn the average of the points is the circle's centre, and
        // the average distance to it is the radius. Height is left out of that distance.
        var centre = pts.Aggregate(Vector3.Zero, (a, b) => a + b) / pts.Count;
        float radius = pts.Average(p => Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(centre.X, 0, centre.Z)));

        output.WriteLine($"{entry.name}: 0-40 km/h {to40:F1} s, top {top:F1} km/h, stop from top {stopTime:F1} s ({top / 3.6f / stopTime:F1} m/s²), reverse {-reverse:F1} km/h, turning radius (centre) {radius:F1} m");
        Assert.InRange(to40, 5f, 11f);
        Assert.InRange(top, 55f, 70f);
        // Dividing by 3.6 turns km/h into m/s. A stop from 63 km/h, or 17.5 m/s, in 3 s gives
        // about 5.8 m/s² and passes.
        Assert.True(top / 3.6f / stopTime >= 5f, "firm brakes");
        Assert.InRange(-reverse, 9f, 12.5f);
        Assert.InRange(radius, 9f, 13.5f);
    }

    /// <summary>
    /// Levels pair with buses as (level - 1) % 5, so ten runs cover all ten levels and use each of
    /// the five buses twice.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    public void The_autopilot_drives_each_level_to_its_end(int level, int bus)
    {
        // Ready is not called, so the pilot itself has to get past the start cards and the seat
        // belt.
        using var s = Spine.Boot(level: level, bus: bus);
        var pilot = new Autopilot(s.g);
        bool done = pilot.Play(9000);
        var p = s.Pm.transform.position;
        // Written before the assertion, so a run that fails still leaves its position, fuel and
        // events in the output.
        output.WriteLine($"level {level} bus {bus}: {(done ? "ended" : "did not end")} after {s.g.World.Time.frameCount} frames at ({p.X:F1}, {p.Z:F1}); fuel {s.Gm.hud.fu_im.fillAmount:F2}; {string.Join(",", pilot.Events)}");
        Assert.True(done, $"level {level} ends (bus at {p})");
    }

    /// <summary>
    /// Next keeps the saved level, and with 11 saved it neither loads nor sends anything. Restart
    /// steps the saved level back by one but not below 1: 5 becomes 4 and 1 stays 1, while the
    /// event still names the level that was played.
    /// </summary>
    [Theory]
    [InlineData(4, "next", true, "Complete_Next_Button_Level_4", 4)]
    [InlineData(11, "next", false, null, 11)]
    [InlineData(5, "restart", true, "Paused_Restart_Button_Level_5", 4)]
    [InlineData(1, "restart", true, "Paused_Restart_Button_Level_1", 1)]
    public void Next_and_restart_reload_the_city_only_for_a_city_level(int saved, string button, bool loads, string? sent, int savedAfter)
    {
        using var s = Spine.Boot(level: saved);
        var g = s.g;
        // Kept because a reload replaces the static instance; the last line compares the two to
        // tell whether a new scene really came up.
        var first = s.Gm;
        if (button == "next") first.nextbtn(); else first.restart();
        Assert.Equal(loads, g.Shown("loading_pannel"));
        Assert.Equal(savedAfter, g.PrefInt("currentlevel_city"));
        if (button == "restart") Assert.Equal(savedAfter, g.PrefInt("citylevelunlock"));
        if (sent != null) Assert.Contains(sent, g.Events());
        g.Frames(30);
        Assert.Equal(loads, !ReferenceEquals(first, Gamemanger.instance));
    }
}
