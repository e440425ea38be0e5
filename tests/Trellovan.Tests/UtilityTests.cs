/*
 * Drives the menu's share and rate buttons, the height-locked camera, the scrolling textures, the
 * menu sign and the tweens in a running headless game, then checks what they leave in the widgets,
 * the host, the materials and the transforms. Each test gets its own game from Menu and disposes
 * of it, so no clipboard text, opened link or log line carries over. Several tests add their own
 * objects to the running menu scene and let the harness's frames advance them, which is why Menu
 * comes first. The numbers rest on a step of 60 frames to the second. SegmentHitsBox serves the
 * sight-line test as plain geometry, without the engine.
 */
using System.Numerics;
using Trellovan.Engine;
using Trellovan.Engine.Packages.Camera;
using Trellovan.Engine.Packages.Tween;
using Trellovan.Game;

namespace Trellovan.Tests;

public class UtilityTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose of it. The wait ends when share_btn can
    /// be found in the scene, so tests may click it straight away; configure passes host settings,
    /// such as a missing clipboard, on to the boot.
    /// </summary>
    static GameHarness Menu(Action<HeadlessHost>? configure = null)
    {
        var g = GameHarness.Boot(1, configure);
        g.WaitFor(() => g.Find("share_btn") != null, "the menu");
        g.Frames(2);
        return g;
    }

    // This build has no store page: the sheet shares the game's line instead of a placeholder address.
    const string StorePage = ShareAndRate.Invitation;

    [Fact]
    public void Share_opens_the_sheet_and_each_choice_passes_the_message_on_as_one_checked_link()
    {
        using var g = Menu();
        Assert.False(g.Shown("share_sheet"));
        Assert.True(g.Click("share_btn"));
        g.Frame();
        Assert.True(g.Shown("share_sheet"));
        Assert.Equal("Share Via", g.Text("share_title"));
        Assert.Equal("Trellovan", g.Text("share_subject"));
        Assert.Equal(StorePage, g.Text("share_body"));

        Assert.True(g.Click("share_copy_btn"));
        // The copied text is the subject, a line break and the body, while the mail link below
        // carries the same two parts in separate escaped fields.
        Assert.Equal("Trellovan\n" + StorePage, g.Host.Clipboard);
        Assert.True(g.Click("share_mail_btn"));
        Assert.Equal("mailto:?subject=Trellovan&body=" + Uri.EscapeDataString(StorePage), g.Host.OpenedLinks[^1]);
        Assert.Equal(LinkNote.Success, g.Get<Label>("share_status").color);
        Assert.True(g.Click("share_web_btn"));
        // The web choice has no page to open, so it must say so and turn the status from the
        // success colour to the failure colour. The mail press before it left the success colour,
        // which makes the change visible.
        Assert.Equal(LinkNote.NoStorePage, g.Text("share_status"));
        Assert.Equal(LinkNote.Failure, g.Get<Label>("share_status").color);
        // From here the host refuses links, so the same mail button that worked above must now
        // report a failure.
        g.Host.LinksOpen = false;
        Assert.True(g.Click("share_mail_btn"));
        Assert.Equal("No e-mail program could be opened", g.Text("share_status"));
        Assert.Equal(LinkNote.Failure, g.Get<Label>("share_status").color);
        Assert.True(g.Click("share_close_btn"));
        Assert.False(g.Shown("share_sheet"));

        Assert.True(g.Click("rate_btn"));
        // One link in the list covers three presses at once: the web choice, the refused second
        // mail and the rate button must each have added nothing.
        Assert.Single(g.Host.OpenedLinks);                           // the e-mail; no placeholder page
        Assert.DoesNotContain(g.Host.OpenedLinks, l => l.Contains(StoreLink.PlaceholderId));
    }

    [Fact]
    public void The_share_sheet_works_with_the_keyboard_alone()
    {
        using var g = Menu();
        // Tabs until the share button has the focus, with a limit of 12 so that a menu that never
        // reaches it fails at the next assertion instead of looping for ever.
        for (int i = 0; i < 12 && g.Focused != "share_btn"; i++) g.Press(Key.Tab);
        g.Press(Key.Enter);
        g.Frame();
        Assert.True(g.Shown("share_sheet"));
        Assert.Equal("share_copy_btn", g.Focused);
        g.Press(Key.Enter);
        Assert.Equal("Trellovan\n" + StorePage, g.Host.Clipboard);
        g.Press(Key.Escape);
        Assert.False(g.Shown("share_sheet"));
    }

    [Fact]
    public void A_subject_with_spaces_and_shell_signs_stays_one_escaped_mail_link()
    {
        using var g = Menu();
        var sr = g.Component<ShareAndRate>()!;
        // The subject is changed before the sheet is opened. A bare & would begin a new field of
        // the mail link and a space could split it, so they must come out as %26 and %20; the
        // hyphen and the tilde need no escape and stay as they are.
        sr.subject = "Bus & me; $(rm -rf ~)";
        g.Click("share_btn"); g.Frame();
        g.Click("share_mail_btn");
        // Single also fails if the subject was broken up into more than one link.
        var link = g.Host.OpenedLinks.Single();
        Assert.StartsWith("mailto:?subject=Bus%20%26%20me%3B%20%24%28rm%20-rf%20~%29&body=", link);
        Assert.DoesNotContain(' ', link);
    }

    [Fact]
    public void Without_a_clipboard_the_sheet_says_so_and_the_log_has_one_line()
    {
        using var g = Menu(h => h.ClipboardAvailable = false);
        g.Click("share_btn"); g.Frame();
        Assert.True(g.Click("share_copy_btn"));
        Assert.StartsWith("No clipboard", g.Text("share_status"));
        Assert.True(g.Shown("share_sheet"));
        Assert.Single(g.Log, l => l.Contains("clipboard is not available"));
    }

    [Fact]
    public void The_camera_stays_at_the_locked_height_over_a_climbing_target()
    {
        using var g = Menu();
        // The menu's own backdrop camera ends every frame at its lock height.
        var backdrop = g.Object("menu_backdrop_camera");
        Assert.Equal(backdrop.GetComponent<CustomLockCameraY>()!.m_YPosition, backdrop.transform.position.Y, 3);

        var target = new GameObject("hill_climber");
        var cam = new GameObject("locked_camera");
        var v = cam.AddComponent<VirtualCamera>();
        // With no damping the camera has no lag to catch up, so the checks in the loop can be made
        // from the first frame. Unlocked, its height would be the target's plus 4, rising from 4
        // to about 21.9 over the loop, so a steady 10 can only come from the lock.
        v.follow = target.transform; v.lookAt = target.transform; v.damping = 0; v.followOffset = new Vector3(0, 4, -8);
        cam.AddComponent<CustomLockCameraY>();
        for (int f = 0; f < 120; f++)
        {
            target.transform.position = new Vector3(f * 0.2f, f * 0.15f, f * 0.1f);
            g.Frame();
            Assert.Equal(10f, cam.transform.position.Y, 3);
        }
        // x and z are the body's and the noise's: the camera keeps up with the target along the ground.
        Assert.InRange(cam.transform.position.X - target.transform.position.X, -1f, 1f);
        // The follow offset sets the camera 8 behind the target, so that 8 is taken off before
        // comparing; the one unit either way leaves room for the noise.
        Assert.InRange(cam.transform.position.Z - (target.transform.position.Z - 8), -1f, 1f);
        // Only the height is pinned: the camera keeps the aim its body stage gave it, from above the target.
        Assert.True(cam.transform.forward.Y < 0);
    }

    [Theory]
    [InlineData(60, true, 1f)]   // one second at the default rate: one full width to the side
    [InlineData(30, true, 0.5f)]
    [InlineData(60, false, 0f)]  // switched off: back to the default offset
    public void A_scrolling_texture_moves_with_scaled_time_and_goes_back_when_switched_off(int frames, bool stayOn, float expectedX)
    {
        using var g = Menu();
        var mat = new Material();
        var go = new GameObject("scroller");
        var s = go.AddComponent<ScrollingUVs>();
        s.material = mat;
        g.Frames(frames + 1); // the offset shown in a frame is the one worked out in the frame before
        if (!stayOn) { s.enabled = false; g.Frame(); }
        Assert.Equal(expectedX, mat.GetTextureOffset("_DecalTex").X, 2);
        Assert.Equal(0f, mat.GetTextureOffset("_DecalTex").Y, 3);

        // Paused, it holds still; switched on again, it goes on from where it stopped.
        g.World.Time.timeScale = 0;
        // This changes something only in the row that was switched off; in the others the scroller
        // is still on. Time is already stopped, so the frame after it shows the kept offset
        // without adding to it.
        s.enabled = true;
        g.Frame();
        var held = s.uvOffset;
        g.Frames(30);
        Assert.Equal(held, s.uvOffset);
        Assert.Equal(held.X, mat.GetTextureOffset("_DecalTex").X, 3);
        g.World.Time.timeScale = 1;
    }

    [Fact]
    public void The_menu_sign_scrolls_its_texture_in_the_renderers_offset()
    {
        using var g = Menu();
        var sign = g.Get<MeshRenderer>("stop_sign_board");
        // The offset is compared with its value at this moment, since the sign may have scrolled
        // already while the menu came up.
        var before = sign.material.mainTextureOffset;
        g.Seconds(1);
        Assert.Equal(before.X + 0.06f, sign.material.mainTextureOffset.X, 2);
    }

    [Fact]
    public void Over_a_full_circle_of_the_menu_camera_neither_the_sign_nor_its_posts_stand_in_front_of_the_bus()
    {
        using var g = Menu();
        var vcam = g.Get<VirtualCamera>("menu_backdrop_camera");
        vcam.orbitSpeed = 120f; // one turn in three seconds
        var stand = g.Object("garage_stand").transform;
        var blockers = new[] { "stop_sign_board", "sign_post_l", "sign_post_r" }.Select(n => g.Object(n).transform).ToArray();
        int blocked = 0, frames = 0;
        // At 120 degrees a second a full turn takes 180 frames, so 200 cover the circle with some
        // to spare.
        for (; frames < 200; frames++)
        {
            g.Frame();
            var eye = vcam.transform.position;
            // points of the bus on its turning stand: the middle, both ends whichever way it faces, low and at the roof
            foreach (var h in new[] { 1f, 3.2f })
                for (int a = 0; a < 8; a++)
                {
                    // Eight points, 45 degrees apart, on a circle of radius 5.5 about the stand: a
                    // = 0 gives (0, h, 5.5) and a = 2 gives (5.5, h, 0). The whole circle is
                    // sampled, so the stand's own turn need not be known.
                    var p = stand.position + new Vector3(MathF.Sin(a * MathF.Tau / 8) * 5.5f, h, MathF.Cos(a * MathF.Tau / 8) * 5.5f);
                    foreach (var b in blockers)
                        if (SegmentHitsBox(eye, p, b.position, b.localScale)) blocked++;
                }
        }
        Assert.Equal(0, blocked);
    }

    /// <summary>
    /// Clips the segment against the box one axis at a time and keeps the share of it, from t0 to
    /// t1, that lies within the limits of the axes done so far; it hits if something is left after
    /// all three. The box is taken as lying along the world axes, with size as its full extent, and
    /// a mere touch counts as a hit.
    /// </summary>
    static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 centre, Vector3 size)
    {
        float t0 = 0, t1 = 1;
        var d = to - from;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z, dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float c = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z, half = (axis == 0 ? size.X : axis == 1 ? size.Y : size.Z) / 2;
            // A segment that hardly moves along this axis would divide by almost zero. It either
            // lies outside the limits for its whole length, which is a miss, or inside them, and
            // then this axis cuts nothing off.
            if (MathF.Abs(dd) < 1e-6f) { if (o < c - half || o > c + half) return false; continue; }
            // Going from 0 to 10 past a box centred on 5 and 2 wide gives 0.4 and 0.6. Going from
            // 10 to 0 gives 0.6 and 0.4, so the two are swapped to keep the entry first.
            float ta = (c - half - o) / dd, tb = (c + half - o) / dd;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(0.25f, 0f)]   // still in its delay after a rewind
    [InlineData(0.75f, 0.5f)] // halfway through its run
    [InlineData(1.5f, 1f)]    // done
    public void A_tween_rewound_with_its_delay_waits_again_then_runs_and_a_pause_holds_it(float seconds, float share)
    {
        using var g = Menu();
        var go = new GameObject("mover");
        // The delay and the run take half a second each, so the tween is done one second after
        // Play. The linear ease makes half the run time half the way, which the 0.75 second row
        // needs: 0.25 of 0.5 seconds is x = 5.
        var t = Tweens.Move(go, new Vector3(10, 0, 0), 0.5f, delay: 0.5f).SetEase(Ease.Linear);
        Tweens.Play(go);
        g.Seconds(2);
        Assert.Equal(10f, go.transform.position.X, 2);
        Tweens.Rewind(go);
        Assert.Equal(0f, go.transform.position.X, 3);
        Tweens.Play(go);
        g.Seconds(seconds);
        Assert.Equal(10f * share, go.transform.position.X, 1);
        Tweens.Pause(go);
        var x = go.transform.position.X;
        // Long enough to show a pause that does not hold: the row stopped at 0.25 seconds would
        // reach x = 5, and the one stopped at 0.75 would reach 10.
        g.Seconds(0.5f);
        Assert.Equal(x, go.transform.position.X, 3);
        Assert.Equal(share >= 1, t.isComplete);
    }
}
