using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Vehicle;
using Trellovan.Game;
using Xunit.Abstractions;

namespace Trellovan.Tests;

/// <summary>How the bus handles from the keyboard, and what the driving view shows back to the player.</summary>
public class DriveFeelTests
{
    readonly ITestOutputHelper output;
    public DriveFeelTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Accelerates to at least the given speed and lets go, so the bus is coasting when this
    /// returns. Fails if the speed is not reached within 1800 frames.
    /// </summary>
    static void Speed(Spine s, float kmh)
    {
        s.g.Hold(Key.W);
        s.g.WaitFor(() => s.Bus.speedKmh >= kmh, kmh + " km/h", 1800);
        s.g.Release(Key.W);
    }

    // A key steers at once and settles at once: the lock follows it within a fraction of a second and comes back
    // as soon as it is let go, so a tap is a small correction; held at speed it asks for less lock.
    [Theory]
    [InlineData(20f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void A_key_steers_at_once_settles_at_once_and_a_tap_is_a_small_correction(float kmh)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        Speed(s, kmh);
        g.Hold(Key.W);
        float Heading() => bus.transform.yaw;
        float before = Heading();
        g.Hold(Key.D); g.Frames(6); g.Release(Key.D);                 // a tap
        Assert.True(bus.steerInput > 0.1f, "a tap turns the wheel");
        g.Frames(10);
        Assert.Equal(0f, bus.steerInput, 2);                          // back straight within a sixth of a second
        float turned = MathF.Abs(MathF.IEEERemainder(Heading() - before, 360f));
        g.Frames(30);
        float after = MathF.Abs(MathF.IEEERemainder(Heading() - before, 360f));
        output.WriteLine($"{kmh} km/h: a tap turned the bus {turned:F2}°, {after:F2}° half a second later; a held key asks for {bus.KeyLockAt(bus.speed):F2} of the lock");
        Assert.InRange(turned, 0.2f, 4f);                             // a small correction
        Assert.True(after - turned < 0.1f, "and nothing more once let go");
        g.Hold(Key.A); g.Frames(24);                                  // held: the lock is there within 0.4 s
        Assert.Equal(-bus.KeyLockAt(bus.speed), bus.steerInput, 2);
        g.Release(Key.A); g.Frames(8);
        Assert.Equal(0f, bus.steerInput, 2);
        g.Release(Key.W);
        Assert.True(bus.KeyLockAt(45 / 3.6f) < bus.KeyLockAt(20 / 3.6f), "less of the lock from a key at speed");
        Assert.True(bus.SteerLimitAt(10 / 3.6f) > 2f * bus.SteerLimitAt(40 / 3.6f), "far more lock at walking pace than at 40 km/h");
    }

    /// <summary>
    /// S brakes while rolling and asks for reverse at a standstill. Holding it through the stop
    /// must first serve a waiting time, while a fresh press shifts at once.
    /// </summary>
    [Theory]
    [InlineData(false)] // S kept held through the stop
    [InlineData(true)]  // S released at the standstill and pressed again
    public void A_firm_stop_never_rolls_back_until_reverse_is_asked_for(bool pressAgain)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        Speed(s, 20);
        g.Hold(Key.S);
        g.WaitFor(() => MathF.Abs(bus.speed) < 0.05f, "the stop", 600);
        if (pressAgain)
        {
            g.Release(Key.S); g.Frames(3);
            g.Hold(Key.S); g.Frames(2);
            // Two frames after the new press the bus is already in reverse, with no hint shown.
            Assert.Equal(-1, bus.gear);
            Assert.False(g.Shown("gear_swap_hint"));
        }
        else
        {
            // Together with the 40 frames below this brackets the waiting time: still in forward
            // gear after 20 frames, in reverse after 60. The bar must be partly filled in between.
            g.Frames(20);
            Assert.Equal(1, bus.gear);
            Assert.True(MathF.Abs(bus.speed) < 0.05f, "still standing");
            Assert.True(g.Shown("gear_swap_hint"), "the hold toward reverse is shown");
            Assert.Equal("Keep holding S to reverse", g.Text("gear_swap_text"));
            Assert.InRange(g.Get<Image>("gear_swap_bar").fillAmount, 0.2f, 0.8f);
            g.Frames(40);
            Assert.Equal(-1, bus.gear);
        }
        g.Frames(60);
        Assert.True(bus.speed < -0.3f, "reversing now");
        g.Release(Key.S);
    }

    /// <summary>A long barrier wall this far ahead of the bus's nose, turned by the angle, in the yard.</summary>
    static GameObject WallAhead(Spine s, float ahead, float angle)
    {
        var bus = s.Bus;
        // From the centre of the bus to its nose.
        float half = bus.GetComponent<BoxCollider>()!.size.Z / 2;
        var wall = new GameObject("test_wall") { tag = "barrier" };
        // The offset runs along world +Z and not along the bus's own heading, so the bus has to
        // face +Z. The height of 1.5 stands the 3 m wall on the bus's ground level.
        wall.transform.position = bus.transform.position + new Vector3(0, 1.5f, half + ahead);
        wall.transform.yaw = angle;
        // The long side is the wall's own Z, so an angle of 0 would be parallel to the bus's path
        // and 90 is straight across it.
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 3f, 80f);
        s.g.Frames(2);
        return wall;
    }

    /// <summary>
    /// The angle lies between the wall and the path of the bus.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(24f, true)]
    [InlineData(90f, false)]
    public void A_glancing_contact_slides_along_and_a_head_on_hit_stops(float angle, bool slides)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        var wall = WallAhead(s, 20f, angle);

        g.Hold(Key.W);
        float before = 0;
        // The condition also records: before is refreshed until the hit card appears, and so keeps
        // the last speed ahead of the contact.
        g.WaitFor(() => { if (!g.Shown("hit")) before = bus.speedKmh; return g.Shown("hit"); }, "the contact", 900);
        g.Frames(36);
        float after = bus.speedKmh;
        g.Release(Key.W);
        var fwd = bus.transform.forward;
        // Angle between the flattened heading and the line of the wall. The absolute value makes
        // both directions along the wall equal, and the clamp keeps rounding from pushing the
        // cosine above 1, where Acos gives NaN.
        float off = MathF.Acos(Math.Clamp(MathF.Abs(Vector3.Dot(new Vector3(fwd.X, 0, fwd.Z) / new Vector3(fwd.X, 0, fwd.Z).Length(), wall.transform.forward)), 0f, 1f)) * 180f / MathF.PI;
        output.WriteLine($"{angle}°: {before:F1} km/h before, {after:F1} km/h 0.6 s after, {off:F1}° to the wall, {bus.slides} slides");
        Assert.True(before > 15f, "met at speed");
        if (slides)
        {
            Assert.True(after > 0.5f * before, "most of the speed is kept");
            // Met at 24°, the bus must end less than 12° off the wall.
            Assert.True(off < angle * 0.5f, "the bus turned along the wall");
            Assert.True(bus.slides > 0);
        }
        else Assert.True(after < 2f, "a head-on hit stops the bus");
    }

    // Coasting into a wall at a slant with a steering key held (as a player does who turns a corner too
    // tight): the slide may keep the speed, never add to it.
    [Theory]
    [InlineData(12f)]
    [InlineData(24f)]
    [InlineData(32f)]
    public void Sliding_along_a_wall_with_the_wheel_turned_into_it_never_speeds_the_bus_up(float angle)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        var wall = WallAhead(s, 14f, angle);

        // The engine no longer pushes after this, so any gain in speed later could only come from
        // the contact.
        Speed(s, 18);
        float met = bus.speedKmh, most = 0;
        g.Hold(Key.D); // toward the wall
        // While no slide is counted, met follows the speed; from the first slide on it stays
        // frozen and most collects the highest speed instead.
        for (int i = 0; i < 150; i++) { g.Frames(1); met = bus.slides == 0 ? bus.speedKmh : met; most = bus.slides > 0 ? MathF.Max(most, bus.speedKmh) : most; }
        g.Release(Key.D);
        output.WriteLine($"{angle}°: {met:F1} km/h at the contact, at most {most:F1} km/h after, {bus.slides} slides");
        Assert.True(bus.slides > 0, "it slid along the wall");
        // Half a km/h of tolerance: met at 17.5, up to 18.0 passes.
        Assert.True(most <= met + 0.5f, $"{most:F1} km/h after a contact met at {met:F1} km/h");
    }

    /// <summary>A raised slab whose kerb runs across the way this far ahead of the nose, with the bus turned to meet it at the angle.</summary>
    static void KerbAhead(Spine s, float ahead, float angle)
    {
        var bus = s.Bus;
        var kerbs = s.g.Component<KerbLayout>()!;
        float half = bus.GetComponent<BoxCollider>()!.size.Z / 2;
        var at = bus.transform.position;
        kerbs.slabs.Add(new KerbSlab(at.X - 300, at.Z + half + ahead, at.X + 300, at.Z + half + ahead + 40, 0));
        s.Pm.playerrigid_true();
        s.Pm.transform.yaw = 90 - angle; // forward (cos a, 0, sin a): into the kerb at the angle
        s.Pm.playerrigid_false();
        s.g.Frames(2);
    }

    // Met from rest with the accelerator held down: two seconds after the touch the bus still moves, along a
    // slanted wall or up or along a kerb; only a wall met square on stops it.
    [Theory]
    [InlineData("wall", 10f, 8f)]
    [InlineData("wall", 30f, 8f)]
    [InlineData("wall", 50f, 6f)]
    [InlineData("wall", 70f, 4f)]
    [InlineData("wall", 90f, -1f)]
    [InlineData("kerb", 8f, 12f)]
    [InlineData("kerb", 20f, 12f)]
    [InlineData("kerb", 45f, 10f)]
    [InlineData("kerb", 90f, 10f)]
    public void With_the_accelerator_held_the_bus_never_sits_against_a_kerb_or_a_slanted_wall(string surface, float angle, float atLeastKmh)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        if (surface == "wall") WallAhead(s, 8f, angle); else KerbAhead(s, 3f + 9f * MathF.Sin(angle * MathF.PI / 180), angle);
        g.Hold(Key.W);
        g.WaitFor(() => surface == "wall" ? g.Shown("hit") || bus.slides > 0 : bus.kerbHits > 0, "the " + surface, 900);
        float met = bus.speedKmh;
        g.Seconds(2f);
        float after = bus.speedKmh;
        g.Release(Key.W);
        output.WriteLine($"{surface} at {angle}°: met at {met:F1} km/h, {after:F1} km/h 2 s later, {bus.slides} slides, {bus.kerbHits} kerb hits, {bus.wheelsOffRoad} wheels up");
        if (atLeastKmh < 0) Assert.True(after < 2f, "square on, the wall stops the bus");
        else Assert.True(after >= atLeastKmh, $"{after:F1} km/h two seconds after meeting the {surface} at {angle}°");
        if (surface == "kerb") Assert.Equal(1, bus.kerbHits);
        if (surface == "kerb" && angle < 15f) Assert.Equal(0, bus.wheelsOffRoad); // too shallow to climb: it ran along
        if (surface == "kerb" && angle >= 45f) Assert.True(bus.wheelsOffRoad > 0, "it climbed the kerb");
    }

    // The kerbs met cost stars, so the player hears of each where it happens, not first on the completion panel.
    [Fact]
    public void A_kerb_met_is_said_at_once_and_only_for_a_moment()
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        KerbAhead(s, 3f + 9f * MathF.Sin(MathF.PI / 4), 45f);
        Assert.False(g.Shown("kerb_cue"));
        g.Hold(Key.W);
        g.WaitFor(() => bus.kerbHits > 0, "the kerb", 900);
        g.Frame();
        g.Release(Key.W);
        Assert.True(g.Shown("kerb_cue"));
        Assert.Equal("Kerb! Keep the wheels off it", g.Text("kerb_cue_text"));
        Assert.Equal(1, s.Gm.tally.KerbHits);
        g.Seconds(1.8f);
        Assert.False(g.Shown("kerb_cue"));
    }

    // Through a corner the view looks into the new street, ahead of the bus's own heading, instead of swinging
    // round after it (players read the lagging picture as the bus lying across the lanes and zig-zagged).
    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    public void Through_a_corner_the_chase_view_looks_into_the_turn(Key steer)
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z);
        Speed(s, 15f);
        float before = Yaw(s.Bus.transform.forward);
        g.Hold(Key.W); g.Hold(steer);
        g.Seconds(1.5f);
        float camYaw = Yaw(g.World.Render.ActiveCamera!.transform.forward), busYaw = Yaw(s.Bus.transform.forward);
        g.Release(steer); g.Release(Key.W);
        float turned = MathF.IEEERemainder(busYaw - before, MathF.Tau);
        float ahead = MathF.IEEERemainder(camYaw - busYaw, MathF.Tau) * 180f / MathF.PI * MathF.Sign(turned);
        output.WriteLine($"turned {turned * 180f / MathF.PI:F0}°, the camera {ahead:F1}° further into the turn");
        Assert.True(ahead >= 3f, $"the view leads into the turn by {ahead:F1}°");
        Assert.True(ahead <= 20f, "but not so far that the bus leaves the picture");
    }

    // A building beside and behind the bus as it turns: the camera comes in before its wall rather than show
    // the inside, and stands back out once the bus has drawn away.
    [Fact]
    public void The_chase_camera_never_looks_from_inside_a_building_behind_the_bus()
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        var cam = g.Component<ChaseCamera>()!;
        var blockers = g.Component<SightBlockers>()!;
        var at = bus.transform.position;
        // A tall block whose wall stands 6 m behind the bus's tail, across the whole street.
        float half = bus.GetComponent<BoxCollider>()!.size.Z / 2;
        var centre = at + new Vector3(0, 10, -(half + 6 + 10));
        blockers.Add(centre, new Vector3(60, 20, 20));
        g.Frames(2);
        bool inside(Vector3 p) => MathF.Abs(p.X - centre.X) < 30 && MathF.Abs(p.Y - centre.Y) < 10 && MathF.Abs(p.Z - centre.Z) < 10;
        Assert.False(inside(cam.transform.position), $"the camera at {cam.transform.position} is inside the block");
        Assert.True(cam.Reach < 1f, "it came in before the wall");
        Assert.True(cam.transform.position.Z > centre.Z + 10, "on the bus's side of the wall");
        g.Hold(Key.W); g.Seconds(4f); g.Release(Key.W);
        g.Seconds(2f);
        Assert.Equal(1f, cam.Reach, 2);
    }

    // Over the bus's roof the chase camera sees a car's roof standing a few metres ahead of the nose.
    [Fact]
    public void The_chase_camera_shows_a_car_just_ahead_of_the_nose()
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g; var bus = s.Bus;
        var cam = g.Component<ChaseCamera>()!;
        g.Frames(30);
        var box = bus.GetComponent<BoxCollider>()!;
        var fwd = bus.transform.forward;
        var nose = bus.transform.position + fwd * (box.size.Z / 2) + new Vector3(0, box.size.Y, 0); // the roof's front edge
        var carRoof = bus.transform.position + fwd * (box.size.Z / 2 + 6f) + new Vector3(0, 1.5f, 0);
        var eye = cam.transform.position;
        // The sight line from the eye to the car's roof passes above the roof's front edge.
        var toCar = carRoof - eye;
        float t = Vector3.Dot(nose - eye, fwd) / Vector3.Dot(toCar, fwd);
        float lineAtNose = eye.Y + toCar.Y * t;
        output.WriteLine($"eye {eye}, sight line {lineAtNose:F2} m high over the nose (roof {nose.Y:F2} m)");
        Assert.True(lineAtNose > nose.Y, "a car 6 m ahead of the nose shows over the roof");
    }

    [Fact]
    public void The_indicator_blinks_on_the_bus_and_its_button_until_switched_off()
    {
        using var s = Spine.Boot().Ready().ToYard();
        var g = s.g;
        var signal = s.Bus.GetComponent<TurnSignal>()!;
        var button = g.Get<Button>("left_indictor");
        var off = button.color;
        // One frame of Q switches the signal on; the same press further down switches it off.
        g.Hold(Key.Q); g.Frame(); g.Release(Key.Q);
        Assert.True(signal.on);
        bool lampOn = false, lampOff = false, buttonLit = false;
        // Watches 90 frames and remembers what was seen. A frame counts as lit or dark only if all
        // lamps agree, and the button's colour counts only in frames where the lamps are lit,
        // which ties the two together.
        for (int i = 0; i < 90; i++)
        {
            g.Frame();
            bool lit = signal.lamps.All(l => l.activeInHierarchy);
            lampOn |= lit; lampOff |= signal.lamps.All(l => !l.activeInHierarchy);
            buttonLit |= lit && !button.color.Equals(off);
        }
        Assert.True(lampOn && lampOff, "the bus's lamps blink");
        Assert.True(buttonLit, "the button lights with them");
        g.Hold(Key.Q); g.Frame(); g.Release(Key.Q); g.Frames(2);
        Assert.False(signal.on);
        Assert.All(signal.lamps, l => Assert.False(l.activeInHierarchy));
        Assert.Equal(off, button.color);
    }

    [Theory]
    [InlineData(Key.W, "accelerate")]
    [InlineData(Key.Up, "accelerate")]
    [InlineData(Key.S, "brake_pedal")]
    [InlineData(Key.A, "steer_left")]
    [InlineData(Key.Right, "steer_right")]
    public void A_pedal_looks_pressed_while_its_key_is_held(Key key, string pedal)
    {
        // With the on-screen controls kept on screen (keys alone would put them away).
        using var s = Spine.Boot(seed: p => p[PrefKeys.OnScreenControls] = OnScreenControls.Always).Ready();
        var g = s.g;
        var image = g.Get<Image>(pedal);
        var rest = image.color;
        g.Hold(key); g.Frames(2);
        Assert.NotEqual(rest, image.color);
        g.Release(key); g.Frames(2);
        Assert.Equal(rest, image.color);
    }

    [Fact]
    public void The_brake_button_looks_pressed_while_space_is_held()
    {
        using var s = Spine.Boot().Ready();
        var g = s.g;
        var brake = g.Get<Button>("brake");
        g.Hold(Key.Space); g.Frames(10);
        Assert.True(g.World.Ui.LooksPressed(brake));
        g.Release(Key.Space); g.Frames(4);
        Assert.False(g.World.Ui.LooksPressed(brake));
    }

    [Fact]
    public void The_key_hints_list_every_key_a_level_needs()
    {
        using var s = Spine.Boot().Ready();
        var g = s.g;
        Assert.True(g.Shown("key_hint"));
        // The hint is spread over two labels; a key may stand in either.
        var text = g.Text("key_hint_text") + " " + g.Text("key_hint_text2");
        foreach (var key in new[] { "W", "S", "A D", "Space", "Q", "R reverse", "Esc" }) Assert.Contains(key, text);
    }

    /// <summary>
    /// Each card is paired with the level in which it is tried.
    /// </summary>
    public static TheoryData<string, int> Cards => new()
    {
        { "traffic_sign", 1 }, { "traffic_sign_stop", 3 }, { "traffic_sign_turn", 4 },
        { "folled_role", 2 }, { "violated_role", 1 }, { "hit", 1 },
    };

    /// <summary>The road ahead from the chase camera: the middle of the view, from the horizon down to the bus's roof.</summary>
    static readonly (float x0, float y0, float x1, float y1) RoadAhead = (0.36f, 0.3f, 0.6f, 0.62f);

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_shown_while_driving_keeps_clear_of_the_road_ahead(string card, int level)
    {
        using var s = Spine.Boot(level: level).Ready();
        var g = s.g;
        // Switched on directly instead of being provoked by driving, so only its place on the
        // screen is tested.
        g.Object(card).SetActive(true);
        g.Frames(20); // the card has settled
        // Brings the rectangles up to date before they are read.
        g.World.Ui.Layout();
        var r = g.Get<Widget>(card).screenRect;
        float w = g.Host.ScreenWidth, h = g.Host.ScreenHeight;
        // The road area is given in fractions of the screen: at a width of 1280 it spans 461 to
        // 768 pixels across. Two areas overlap only if they do so in both directions, and sharing
        // an edge is allowed.
        bool overlaps = r.x < RoadAhead.x1 * w && r.xMax > RoadAhead.x0 * w && r.y < RoadAhead.y1 * h && r.yMax > RoadAhead.y0 * h;
        Assert.False(overlaps, $"{card} at {r} covers the road ahead");
        foreach (var control in new[] { "minimap", "brake", "left_indictor", "pause_btn", "fuel_gauge" })
        {
            var c = g.Get<Widget>(control).screenRect;
            Assert.False(r.x < c.xMax && r.xMax > c.x && r.y < c.yMax && r.yMax > c.y, $"{card} covers {control}");
        }
    }

    // A sign card never hides the sign or light it is about: whenever one shows on the way, no signal head or sign
    // face in the picture lies under it (level 2's SIGN AHEAD once sat on the very light it asked the player to read).
    [Theory]
    [InlineData(1), InlineData(2), InlineData(3), InlineData(4)]
    public void A_sign_card_keeps_off_the_signs_and_lights_in_view(int level)
    {
        using var s = Spine.Boot(level: level);
        var g = s.g;
        var pilot = new Autopilot(g);
        int seen = 0;
        for (int f = 0; f < 9000 && !pilot.Done; f++)
        {
            pilot.Step();
            foreach (var card in new[] { "traffic_sign", "traffic_sign_stop", "traffic_sign_turn" })
            {
                if (!g.Shown(card)) continue;
                seen++;
                var r = g.Get<Widget>(card).screenRect;
                foreach (var mark in Landmark.Shown)
                {
                    if (!ClearOfLandmarks.PictureOf(mark, out var m)) continue;
                    Assert.False(r.x < m.xMax && r.xMax > m.x && r.y < m.yMax && r.yMax > m.y, $"level {level}, frame {f}: {card} at {r} covers {mark.gameObject.name} at {m}");
                }
            }
        }
        Assert.True(seen > 0, $"level {level} shows a sign card");
    }

    [Fact]
    public void Saving_a_screenshot_shows_a_short_note()
    {
        using var s = Spine.Boot().Ready();
        var g = s.g;
        ScreenshotToast.Show("screenshot-20261224-031500.png");
        g.Frame();
        Assert.True(g.Shown("screenshot_toast"));
        Assert.Equal("screenshot saved", g.Text("screenshot_toast_text"));
        Assert.Equal("screenshot-20261224-031500.png", g.Text("screenshot_toast_file"));
        // The note has to remove itself within this time.
        g.Seconds(2.5f);
        Assert.False(g.Shown("screenshot_toast"));
    }

    [Fact]
    public void The_green_light_warns_in_its_last_seconds_and_keeps_its_cycle_and_zones()
    {
        using var s = Spine.Boot(level: 2).Ready();
        var g = s.g;
        var warn = g.Component<LightWarning>()!;
        g.WaitFor(() => g.Shown("green_light"), "green", 900);
        // Taken in the frame in which green is first seen; the times below count from here.
        float t0 = s.Now;
        // No warning at 4.5 s and a warning at 5.5 s place its start between the two without
        // fixing the exact moment.
        g.WaitFor(() => s.Now >= t0 + 4.5f, "4.5 s of green", 600);
        Assert.False(warn.warning);
        Assert.All(warn.amberLamps, a => Assert.False(a.activeInHierarchy));
        g.WaitFor(() => s.Now >= t0 + 5.5f, "5.5 s of green", 600);
        Assert.True(warn.warning);
        Assert.All(warn.amberLamps, a => Assert.True(a.activeInHierarchy));
        Assert.True(g.Shown("green_light") && g.Shown("green_collider"), "green and its zone stay on");
        Assert.False(g.Shown("red_collider"));
        bool blinked = false;
        // Runs until green ends. The blink shows in the lamp's renderer being disabled, while the
        // green light object itself stays shown.
        while (g.Shown("green_light")) { blinked |= !warn.greenLamps[0].enabled; g.Frame(); }
        Assert.True(blinked, "the green lamp blinks");
        // The margin allows for the whole frames in which the change can be noticed, about 0.017 s
        // each.
        Assert.InRange(s.Now - t0, 7.98f, 8.05f); // red after 8 s of green, as before
        Assert.True(g.Shown("red_collider") && g.Shown("red_light"));
        Assert.False(warn.warning);
        // The blinking must not leave a lamp dark, or the next green would start without it.
        Assert.All(warn.greenLamps, r => Assert.True(r.enabled));
    }
}
