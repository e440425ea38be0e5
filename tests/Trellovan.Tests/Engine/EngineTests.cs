/*
 * Tests the engine alone, with small scenes made for the purpose: callback order, routines, scene
 * loading, contacts, posted work, clicks and world matrices. Each test registers a scene builder
 * with an EngineFixture under an index, loads that index and then steps frames by hand, so results
 * can be given as exact frame numbers. The builder runs during the load, which is why objects
 * captured in locals are null until then. Recorder components append entries such as "r.Awake" to
 * the fixture's Calls list, and tests clear that list between steps so that each assertion covers
 * one action.
 */
using System.Collections;
using System.Numerics;
using Trellovan.Engine;

namespace Trellovan.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_order_and_destroy_takes_effect_at_end_of_frame()
    {
        using var f = new EngineFixture();
        Recorder? r = null;
        // The log is attached after AddComponent, yet "r.Awake" still reaches it, so components
        // wake only once the builder has finished.
        f.Scene(0, () => { r = new GameObject("a").AddComponent<Recorder>(); r.log = f.Calls; });
        f.World.Scenes.Load(0);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, f.Calls);
        f.Frame();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, f.Calls);

        f.Calls.Clear();
        // Hiding and showing between frames calls back at once and repeats neither Awake nor
        // Start.
        r!.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, f.Calls);

        f.Calls.Clear();
        // Destroy only marks the object: it still gets its Update and LateUpdate in the next
        // frame, and OnDisable and OnDestroy come after them.
        GameObject.Destroy(r.gameObject);
        Assert.True(GameObject.IsAlive(r.gameObject), "alive until the end of the frame");
        f.Frame();
        Assert.False(GameObject.IsAlive(r.gameObject));
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, f.Calls);
        f.Calls.Clear();
        // A further frame shows that nothing more is called on a destroyed object.
        f.Frame();
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void Inactive_parent_defers_wake_and_instantiated_template_wakes_at_once()
    {
        using var f = new EngineFixture();
        GameObject? parent = null;
        f.Scene(0, () =>
        {
            parent = new GameObject("parent");
            // Switched off before the child exists, so the child is active itself but not in its
            // hierarchy, and neither loading nor a frame may wake it.
            parent.SetActive(false);
            var child = new GameObject("child", parent.transform).AddComponent<Recorder>();
            child.log = f.Calls; child.id = "child";
        });
        f.World.Scenes.Load(0);
        f.Frame();
        Assert.Empty(f.Calls);
        // Showing the parent wakes the child inside this call, without waiting for a frame; Start
        // is still to come.
        parent!.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, f.Calls);

        f.Calls.Clear();
        var t = new Template("thing", () => { var go = new GameObject("thing"); var r = go.AddComponent<Recorder>(); r.log = f.Calls; r.id = "t"; return go; });
        // Unlike objects in a scene builder, an instance made from a template has woken and stands
        // in its place by the time the call returns. Its Start waits for the next frame, ahead of
        // its first Update.
        var made = f.World.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, f.Calls);
        Assert.Equal(new Vector3(1, 2, 3), made.transform.position);
        f.Frame();
        Assert.Contains("t.Start", f.Calls);
        Assert.True(f.Calls.IndexOf("t.Start") < f.Calls.IndexOf("t.Update"), "start before the first update");
    }
}

public class RoutineTests
{
    /// <summary>A scene of one object carrying a Runner, loaded.</summary>
    static Runner LoadRunner(EngineFixture f)
    {
        Runner? r = null;
        f.Scene(0, () => r = new GameObject("r").AddComponent<Runner>());
        f.World.Scenes.Load(0);
        return r!;
    }

    sealed class Runner : Component
    {
        /// <summary>
        /// Most entries carry the frame number, counted from 0, so a test can check when a step ran
        /// as well as that it ran.
        /// </summary>
        public readonly List<string> marks = new();
        public IEnumerator Scaled(float s) { yield return new WaitSeconds(s); marks.Add($"scaled@{Time.frameCount}"); }
        public IEnumerator Real(float s) { yield return new WaitRealSeconds(s); marks.Add($"real@{Time.frameCount}"); }
        /// <summary>
        /// "f0" is added inside StartRoutine, "f1" in the next frame and "eof" at the end of that
        /// same frame, so a single frame finishes the routine.
        /// </summary>
        public IEnumerator Frames() { marks.Add("f0"); yield return null; marks.Add("f1"); yield return WaitEndOfFrame.Instance; marks.Add("eof"); }
        /// <summary>
        /// Yielding another routine waits for it to finish, so the mark comes only after the inner
        /// half second.
        /// </summary>
        public IEnumerator Outer() { yield return Scaled(0.5f); marks.Add("after-inner"); }
        public bool skip;
        /// <summary>
        /// One object serves all runs, even overlapping ones, because it only says how long to
        /// wait; each run has to keep its own progress.
        /// </summary>
        static readonly WaitSeconds Half = new(0.5f);
        // Reusable: marks its start at once, waits half a second, marks its end; skip ends a run at once.
        public IEnumerator Again()
        {
            // Each pass of the loop is one run. The body parks at NextRun, and returning there is
            // what tells the engine that the run is over and the body is free for another.
            while (true)
            {
                yield return ReusableRoutine.NextRun;
                marks.Add($"go@{Time.frameCount}");
                if (skip) continue;
                yield return Half;
                marks.Add($"end@{Time.frameCount}");
            }
        }
    }

    [Theory]
    [InlineData(1f, 60, 60)]      // one second either way
    [InlineData(0.1f, 600, 60)]   // slow motion: scaled waits take ten times longer
    [InlineData(0f, -1, 60)]      // paused: scaled waits never end, real ones do
    public void Scaled_and_real_waits_follow_the_time_scale(float scale, int scaledFrame, int realFrame)
    {
        using var f = new EngineFixture();
        var r = LoadRunner(f);
        f.World.Time.timeScale = scale;
        r.StartRoutine(r.Scaled(1f));
        r.StartRoutine(r.Real(1f));
        f.Frames(700);
        // Frames are numbered from 0, so a wait of 60 frames started before the first one ends in
        // frame 59.
        Assert.Contains($"real@{realFrame - 1}", r.marks);
        // A frame of -1 means the wait must never end. Otherwise m[7..] cuts off "scaled@" to
        // leave the number, which may be one frame out, because 600 small float steps do not add
        // up to exactly one second.
        if (scaledFrame < 0) Assert.DoesNotContain(r.marks, m => m.StartsWith("scaled"));
        else Assert.Contains(r.marks, m => m.StartsWith("scaled@") && Math.Abs(int.Parse(m[7..]) - (scaledFrame - 1)) <= 1);
    }

    [Fact]
    public void Frame_end_of_frame_nested_and_owner_end()
    {
        using var f = new EngineFixture();
        var r = LoadRunner(f);
        r.StartRoutine(r.Frames());
        Assert.Equal(new[] { "f0" }, r.marks);           // runs at once up to the first wait
        f.Frame();
        Assert.Equal(new[] { "f0", "f1", "eof" }, r.marks);
        r.StartRoutine(r.Outer());
        // Ten frames more than the 30 that the inner half second needs.
        f.Frames(40);
        Assert.Contains("after-inner", r.marks);

        r.marks.Clear();
        // The wait needs 12 frames and 30 are run, so an empty list shows that the routine was
        // ended, not merely late, and that showing the object again does not revive it.
        r.StartRoutine(r.Scaled(0.2f));
        r.gameObject.SetActive(false);                    // routines end with their object
        r.gameObject.SetActive(true);
        f.Frames(30);
        Assert.Empty(r.marks);
    }

    [Fact]
    public void A_reusable_routine_runs_as_a_new_one_would_each_time_and_runs_overlap()
    {
        using var f = new EngineFixture();
        var r = LoadRunner(f);
        var again = new ReusableRoutine(r, r.Again);
        Assert.Empty(r.marks);                            // made, not run
        Assert.True(again.Start());
        Assert.Equal(new[] { "go@0" }, r.marks);           // at once up to its first wait
        f.Frames(10);
        Assert.True(again.Start());                       // a second run beside the first
        f.Frames(40);
        // Half a second is 30 frames, counting the one after the start: a run begun at 0 ends in
        // frame 29 and one begun at 10 ends in frame 39. The second start neither restarts nor
        // delays the first.
        Assert.Equal(new[] { "go@0", "go@10", "end@29", "end@39" }, r.marks);
        Assert.False(again.IsRunning);

        r.marks.Clear();
        again.Start();
        r.gameObject.SetActive(false);                    // stopped part-way with its object ...
        r.gameObject.SetActive(true);
        f.Frames(40);
        // Fifty frames have run by the restart, hence go@50. The missing end@79 shows that the run
        // died with its object.
        Assert.Equal(new[] { "go@50" }, r.marks);
        again.Start();                                    // ... the next run starts from the top
        // Set after the first of the two runs has passed its check, so only the second ends early.
        // That gives two go@90 marks but a single end@119.
        r.skip = true;
        again.Start();                                    // and one that ends early frees its body at once
        f.Frames(40);
        Assert.Equal(new[] { "go@50", "go@90", "go@90", "end@119" }, r.marks);

        r.gameObject.SetActive(false);
        Assert.False(again.Start());                      // not started while its object is hidden
    }
}

public class SceneLoadTests
{
    sealed class Keeper : Component
    {
        /// <summary>
        /// A static outlives the fixture, so the test clears it first; otherwise a keeper left by
        /// another run could pass for the survivor.
        /// </summary>
        public static Keeper? first;
        protected override void Awake()
        {
            // The later copy removes itself and returns before claiming the static, so the first
            // keeper stays the one in force. The liveness test lets a new keeper take over from a
            // destroyed one.
            if (IsAlive(first) && first != this) { Destroy(gameObject); return; }
            first = this;
            KeepAcrossLoads(gameObject);
        }
    }

    [Fact]
    public void Async_load_reports_progress_then_replaces_the_scene_keeping_survivors()
    {
        using var f = new EngineFixture();
        Keeper.first = null;
        f.Scene(0, () => { new GameObject("keeper").AddComponent<Keeper>(); new GameObject("only-in-0"); });
        // This builder yields its progress between objects, so the load can be spread over several
        // frames.
        f.Scene(1, () => Chunks());
        IEnumerable<float> Chunks()
        {
            new GameObject("keeper").AddComponent<Keeper>();
            yield return 0.25f;
            new GameObject("only-in-1");
            yield return 0.5f;
            yield return 1f;
        }
        f.World.Scenes.Load(0);
        var kept = Keeper.first;
        var op = f.World.Scenes.LoadAsync(1);
        var seen = new List<float>();
        // The limit of 20 samples makes a load that never finishes fail the test instead of
        // hanging it.
        while (!op.isDone) { f.Frame(); seen.Add(op.progress); Assert.True(seen.Count < 20); }
        // Every sample but the last must be at most 0.9, although the builder itself yields 1:
        // full progress is reported only when the new scene has taken over.
        Assert.True(seen.Take(seen.Count - 1).All(p => p <= 0.9f));
        Assert.Contains(0.9f, seen);
        Assert.Equal(1, f.World.Scenes.ActiveIndex);
        Assert.Null(f.World.FindByName("only-in-0"));
        Assert.NotNull(f.World.FindByName("only-in-1"));
        // The second keeper destroyed itself on waking, but that takes effect only at the end of a
        // frame; without this one it could still be counted below.
        f.Frame();
        Assert.Same(kept, Keeper.first);
        Assert.Single(f.World.AllObjects, o => o.name == "keeper" && GameObject.IsAlive(o));
    }
}

public class PhysicsTests
{
    [Fact]
    public void New_contacts_fire_once_and_a_frozen_body_is_not_pushed()
    {
        using var f = new EngineFixture();
        var calls = f.Calls;
        Rigidbody? car = null;
        GameObject? wall = null;
        f.Scene(0, () =>
        {
            var c = new GameObject("car") { tag = "Player" };
            car = c.AddComponent<Rigidbody>();
            c.AddComponent<BoxCollider>().size = new Vector3(2, 2, 4);
            var rec = c.AddComponent<Recorder>(); rec.log = calls; rec.id = "car";
            var zone = new GameObject("zone") { tag = "finish" };
            zone.transform.position = new Vector3(0, 0, 10);
            zone.AddComponent<BoxCollider>().isTrigger = true;
            wall = new GameObject("wall") { tag = "barrier" };
            wall.transform.position = new Vector3(0, 0, 25);
            wall.AddComponent<BoxCollider>().size = new Vector3(10, 2, 1);
        });
        f.World.Scenes.Load(0);
        f.Frame();
        // Set after the load and one frame, so the car starts from rest at 0. At 10 units a second
        // its centre is near 10 after 60 frames, inside the zone.
        car!.velocity = new Vector3(0, 0, 10);
        f.Frames(60);
        // The car overlaps the zone for many physics steps, so a count of one shows that only the
        // new contact is reported.
        Assert.Equal(1, calls.Count(c => c == "car.Trigger:finish"));
        f.Frames(120);
        Assert.Equal(1, calls.Count(c => c == "car.Collision:barrier"));
        // Without the wall the car would be near 30 after 180 frames.
        Assert.True(car.transform.position.Z < 25);

        car.isKinematic = true;
        var p = car.transform.position;
        f.Frames(30);
        Assert.Equal(p, car.transform.position);
        // With time stopped the frames still run but must not step the physics, so the step count
        // stays as it was.
        f.World.Time.timeScale = 0;
        int steps = f.World.Physics.StepCount;
        f.Frames(10);
        Assert.Equal(steps, f.World.Physics.StepCount);
    }
}

public class MainThreadAndUiTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_next_frame_in_order()
    {
        using var f = new EngineFixture();
        f.Scene(0, () => { });
        f.World.Scenes.Load(0);
        var seen = new List<int>();
        // Each value holds its thread and its place in that thread's order: 317 is item 17 of
        // thread 3. Dividing by 100 gives the thread back.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() => { for (int i = 0; i < 25; i++) { int v = t * 100 + i; f.World.Post(() => seen.Add(v)); } })).ToList();
        // Joining first means that all 100 items are posted before the check, so an empty list
        // proves that none ran on the threads that posted them.
        threads.ForEach(t => t.Start()); threads.ForEach(t => t.Join());
        Assert.Empty(seen);
        f.Frame();
        Assert.Equal(100, seen.Count);
        // Order is promised only within each thread; the items of different threads may be mixed
        // in any way.
        for (int t = 0; t < 4; t++) Assert.Equal(Enumerable.Range(0, 25).Select(i => t * 100 + i), seen.Where(v => v / 100 == t));
    }

    [Fact]
    public void Clicks_hit_the_topmost_button_and_a_shown_panel_blocks_what_is_under_it()
    {
        using var f = new EngineFixture();
        Button? under = null; Panel? cover = null;
        int clicks = 0;
        f.Scene(0, () =>
        {
            var cv = new GameObject("canvas"); cv.AddComponent<Canvas>();
            var b = new GameObject("b", cv.transform); under = b.AddComponent<Button>(); under.size = new Vector2(400, 200);
            // The scene's own listener adds 1 and the other adds 10, so the total tells which of
            // them ran: 11 for both, then 12 when only this one is left.
            under.onClick.AddSceneListener(() => clicks++);
            under.onClick.AddListener(() => clicks += 10);
            var p = new GameObject("cover", cv.transform); cover = p.AddComponent<Panel>(); cover.anchor = Anchor.Stretch;
            p.SetActive(false);
        });
        f.World.Scenes.Load(0);
        f.Frame();
        var centre = under!.screenRect.center;
        f.World.Input.PendingClicks.Enqueue(centre); f.Frame();
        Assert.Equal(11, clicks);
        under.onClick.RemoveAllListeners();                 // keeps the scene's own listener
        f.World.Input.PendingClicks.Enqueue(centre); f.Frame();
        Assert.Equal(12, clicks);
        // The cover fills the canvas and comes after the button among its children, so it lies on
        // top. It has no listener, and the unchanged count shows that it swallows the click.
        cover!.gameObject.SetActive(true);
        f.World.Input.PendingClicks.Enqueue(centre); f.Frame();
        Assert.Equal(12, clicks);
        cover.gameObject.SetActive(false);
        // The cover is hidden again first, so this click reaches the button and only its
        // interactable flag can stop it.
        under.interactable = false;
        f.World.Input.PendingClicks.Enqueue(centre); f.Frame();
        Assert.Equal(12, clicks);
    }

    /// <summary>A child's world matrix is kept between reads; every change up its chain must still reach it.</summary>
    [Fact]
    public void A_kept_world_matrix_follows_every_change_up_the_chain()
    {
        using var f = new EngineFixture();
        GameObject? a = null, b = null, c = null, other = null;
        f.Scene(0, () =>
        {
            a = new GameObject("a"); b = new GameObject("b", a.transform); c = new GameObject("c", b.transform);
            other = new GameObject("other");
        });
        f.World.Scenes.Load(0);
        var ct = c!.transform;
        // Off the parent's origin on purpose: at zero, turning or scaling a parent would not move
        // the child and the checks would pass without testing anything.
        ct.localPosition = new Vector3(0, 0, 1);
        // Each call reads the kept matrix, so it is filled before the next change is made; a
        // change that failed to reach the child would then show up as an old position.
        void Same(string step)
        {
            var kept = ct.localToWorld;
            // What the chain gives, worked out afresh.
            var fresh = Matrix4x4.Identity;
            // Row vectors apply the leftmost matrix first, so the loop goes from the child up to
            // the root, with scale, turn and move in that order at each level.
            for (var t = ct; t != null; t = t.parent)
                fresh *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            var p = Vector3.Transform(Vector3.Zero, kept);
            Assert.True(Vector3.Distance(p, ct.position) < 1e-4f, $"{step}: matrix puts it at {p}, its position is {ct.position}");
            Assert.True(Vector3.Distance(p, Vector3.Transform(Vector3.Zero, fresh)) < 1e-4f, $"{step}: kept {p}, fresh {Vector3.Transform(Vector3.Zero, fresh)}");
        }
        Same("start");
        // The child starts at (0, 0, 1) and goes to (10, 0, 1) here, to (11, 0, 0) when the middle
        // turns by 90 degrees, and to (12, 0, 0) when the root doubles in scale.
        a!.transform.position = new Vector3(10, 0, 0); Same("root moved");
        b!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); Same("middle turned");
        a.transform.localScale = new Vector3(2, 2, 2); Same("root scaled");
        other!.transform.position = new Vector3(0, 5, 0);
        // Keeping the local values means the child jumps to (1, 5, 0), which depends on the new
        // parent alone; moving that parent then takes it to (1, 7, 0).
        b.transform.SetParent(other.transform, worldPositionStays: false); Same("middle moved to another parent");
        other.transform.position = new Vector3(0, 7, 0); Same("new parent moved");
        b.transform.SetParent(null); Same("middle made a root");
    }
}
