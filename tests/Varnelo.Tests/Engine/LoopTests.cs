/*
 * Runs the game loop without a window and checks its timing, its order of calls and its step
 * measurements. Most loop tests add probes to a scene, advance a loop by frames or steps, and
 * compare the static call log or the loop's counters. Other small components allocate, sleep or
 * start a garbage collection inside a step, so that the figures in StepStats can be checked
 * against known amounts. The last class covers where the data folder lies.
 */
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Engine;

/// <summary>Records every lifecycle call as "name.Call".</summary>
internal sealed class Probe : SceneComponent
{
    /// <summary>
    /// Shared by all probes, so the order between components can be compared in one list. LoopTests
    /// empties it before each test.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string tag = "?";
    /// <summary>
    /// Run after the call has been recorded, so a hook that throws or destroys something still
    /// leaves its own call in the list.
    /// </summary>
    public Action onUpdate, onFixed;

    protected override void Awake() => Calls.Add(tag + ".Awake");
    protected override void OnEnable() => Calls.Add(tag + ".OnEnable");
    protected override void Start() { Calls.Add(tag + ".Start"); }
    protected override void FixedUpdate() { Calls.Add(tag + ".Fixed"); onFixed?.Invoke(); }
    protected override void Update() { Calls.Add(tag + ".Update"); onUpdate?.Invoke(); }
    protected override void OnDisable() => Calls.Add(tag + ".OnDisable");
    protected override void OnDestroy() => Calls.Add(tag + ".OnDestroy");
}

public sealed class LoopTests : IDisposable
{
    private readonly Scene _scene = new("test");

    public LoopTests()
    {
        Probe.Calls.Clear();
        Log.Console = false;
    }

    /// <summary>
    /// The time scale and the console switch are static; left changed, they would alter tests that
    /// run later.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        Time.timeScale = 1;
        Log.Console = true;
    }

    /// <summary>
    /// Puts the probe on the given object, or on a new root object named after the tag.
    /// </summary>
    private Probe Add(string tag, SceneObject on = null)
    {
        var p = new Probe { tag = tag };
        // The tag must be set before Awake runs, so construct first and add after.
        (on ?? _scene.CreateObject(tag)).AddComponent(p);
        return p;
    }

    [Theory]
    // frame seconds, time scale, frames, expected steps
    [InlineData(0.02, 1.0, 10, 10)]
    [InlineData(0.01, 1.0, 10, 5)]
    [InlineData(0.02, 2.0, 10, 20)]
    [InlineData(0.02, 0.5, 10, 5)]
    [InlineData(0.02, 0.0, 10, 0)]
    [InlineData(1.0, 1.0, 3, 11)] // the first frame counts one step; later long frames run five and drop the rest
    public void Fixed_steps_follow_game_time_with_a_catch_up_cap(double frameSeconds, float scale, int frames, long expected)
    {
        var backend = new NullBackend { frameSeconds = frameSeconds };
        var loop = new GameLoop(backend, _scene);
        Time.timeScale = scale;
        for (int i = 0; i < frames; i++) loop.Frame();
        // A step is 0.02 seconds of game time: ten frames of 0.01 make 0.1 seconds and so 5 steps,
        // and at scale 2 each 0.02 frame holds two. The capped row is 1 + 5 + 5 = 11.
        Assert.Equal(expected, loop.steps);
        Assert.Equal(frames, Time.frameCount);
    }

    [Fact]
    public void RunSteps_runs_exactly_the_asked_steps_even_when_sped_up()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        var p = Add("a");
        // At scale 3 a frame is worth three steps, and 100 is not a multiple of 3, so the run has
        // to stop partway through a frame's steps.
        Time.timeScale = 3;
        Assert.Equal(100, loop.RunSteps(100));
        Assert.Equal(100, Probe.Calls.Count(c => c == "a.Fixed"));
    }

    [Fact]
    public void Quit_ends_the_run_after_the_frame_and_a_new_loop_starts_fresh()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        var p = Add("q");
        // The step count is still 4 during the fifth step, as it starts from 0. One step falls in
        // each frame here, so ending after the frame gives 5.
        p.onFixed = () => { if (Time.fixedStepCount == 4) Application.Quit(); };
        Assert.Equal(5, loop.RunSteps(100));
        // Quitting must not outlast its run: the second loop on the same scene has to do all 10
        // steps.
        var again = new GameLoop(new NullBackend(), _scene);
        p.onFixed = null;
        Assert.Equal(10, again.RunSteps(10));
    }

    [Fact]
    public void A_replaced_scene_comes_in_after_the_frame_at_the_run_s_own_time_scale_and_the_frame_count_runs_on()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        Add("old");
        Time.timeScale = 2; // the command line's
        loop.Frame();
        Time.timeScale = 1.5f; // a speed-up in the old world
        // Only asks for the change. The loop builds the new scene and disposes the old one at the
        // end of the frame, so nothing is pulled away while components are still running.
        Scene.Replace(next => next.CreateObject("new").AddComponent(new Probe { tag = "new" }));
        Assert.Same(_scene, loop.scene); // not before the frame ends
        loop.Frame();
        var next = loop.scene;
        Assert.NotSame(_scene, next);
        Assert.Contains("old.OnDestroy", Probe.Calls);
        // The new scene exists by now, but its Start calls wait for the next frame.
        Assert.DoesNotContain("new.Start", Probe.Calls);
        // Back to 2, the scale in force when the run began, and not the 1.5 set inside the old
        // world.
        Assert.Equal(2f, Time.timeScale);
        loop.Frame();
        Assert.Contains("new.Start", Probe.Calls);
        Assert.Equal(3, Time.frameCount);
        // The fixture disposes only the scene it made itself; this one was made by the loop.
        next.Dispose();
    }

    private sealed class Allocator : SceneComponent
    {
        /// <summary>
        /// Storing the arrays in a field makes them escape the method, so the allocations really
        /// happen on the heap.
        /// </summary>
        public object kept;
        protected override void FixedUpdate()
        {
            long n = Time.fixedStepCount;
            if (n % 10 == 3) kept = new byte[1000];             // counted: a hot-path allocation
            using (StepStats.Exempt()) kept = new byte[50_000]; // a save's allocation: not counted
            if (n == 42) Thread.Sleep(30);                      // one slow step
        }
    }

    [Fact]
    public void Steps_record_their_slowest_time_a_percentile_and_the_bytes_allocated_outside_exempt_scopes()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        _scene.CreateObject("alloc").AddComponent(new Allocator());
        // Runs step 0 on its own, so the reset below drops the cost of starting and the measured
        // steps are 1 to 100.
        loop.RunSteps(1); // the first step starts the component
        StepStats.Reset();
        loop.RunSteps(100);
        Assert.Equal(100, StepStats.steps);
        // Steps 3, 13 and so on up to 93 allocate outside the exempt scope: ten in all, the first
        // being step 3.
        Assert.Equal(10, StepStats.allocatingSteps);
        Assert.Equal(3, StepStats.firstAllocatingStep);
        Assert.InRange(StepStats.allocatedBytes, 10 * 1000, 10 * 1100); // the array headers, nothing of the exempt 5 MB
        Assert.True(StepStats.maxMs >= 30, $"slowest step {StepStats.maxMs} ms");
        // The slow step is one in a hundred, so the 99th percentile must fall below the maximum.
        Assert.True(StepStats.PercentileMs(0.99) < StepStats.maxMs && StepStats.PercentileMs(0.5) <= StepStats.PercentileMs(0.99));
        new GameLoop(new NullBackend(), _scene);
        Assert.Equal((0L, 0L), (StepStats.steps, StepStats.allocatedBytes)); // a new run starts its own figures
    }

    /// <summary>
    /// Tries to have a background collection pause for a second time inside a step. One step starts
    /// a collection and notes the pause total; the next checks that nothing has moved since and
    /// waits for the total to grow. If the pause came between the steps, the pair is tried again,
    /// up to ten times.
    /// </summary>
    private sealed class BackgroundCollector : SceneComponent
    {
        public object kept;
        public int begun;
        public bool laterPauseSeen;
        private long _pause;
        private int _collections;
        private bool _waiting;

        protected override void FixedUpdate()
        {
            // Ten tries of two steps fit within the 30 steps the test runs; after success the
            // component does nothing more.
            if (laterPauseSeen || begun == 10) return;
            long pause = GC.GetTotalPauseDuration().Ticks;
            if (!_waiting)
            {
                // The step a background collection begins in: its first pause, and a real allocation that must count.
                kept = new byte[1000];
                int collections = GC.CollectionCount(0);
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                // The count did not move, so no collection began here and there is no later pause
                // to wait for.
                if (GC.CollectionCount(0) == collections) return;
                begun++;
                (_pause, _collections, _waiting) = (GC.GetTotalPauseDuration().Ticks, GC.CollectionCount(0), true);
                return;
            }
            _waiting = false;
            // Its later pause came between steps, or another collection began: try again.
            if (pause != _pause || GC.CollectionCount(0) != _collections) return;
            using (StepStats.Exempt()) kept = new byte[100]; // the thread's allocation area is partly used
            // Nothing is allocated while the later pause comes; the runtime still moves the counter.
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency;
            while (GC.GetTotalPauseDuration().Ticks == pause && System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.SpinWait(100);
            // The collection count must be unchanged, or the growth could be the pause of a new
            // collection.
            laterPauseSeen = GC.GetTotalPauseDuration().Ticks != pause && GC.CollectionCount(0) == _collections;
        }
    }

    [Fact]
    public void A_background_collections_later_pause_in_a_step_is_not_counted_as_the_steps_allocation()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        var collector = _scene.CreateObject("gc").AddComponent(new BackgroundCollector());
        GC.Collect(); // no collection under way, so one can begin in the first step
        GC.WaitForPendingFinalizers();
        StepStats.Reset();
        loop.RunSteps(30);
        Assert.True(collector.laterPauseSeen, $"no background collection paused again inside a step ({collector.begun} begun)");
        // Only the steps that began a collection made a counted array. The step with the later
        // pause is filed under its own figures, once, and must not appear here.
        Assert.Equal(collector.begun, StepStats.allocatingSteps);
        Assert.InRange(StepStats.allocatedBytes, collector.begun * 1000, collector.begun * 1200);
        Assert.Equal(1, StepStats.pauseCountedSteps);
        Assert.InRange(StepStats.pauseCountedBytes, 1, 64 * 1024);
    }

    private sealed class Starter : SceneComponent
    {
        public object kept;
        protected override void FixedUpdate()
        {
            // Acts in step 20 alone, so the other 49 of the 50 steps stay cheap.
            if (Time.fixedStepCount != 20) return;
            StepStats.MarkStart(); // a world comes up in this step: slow, and its first run allocates
            kept = new byte[3000];
            Thread.Sleep(40);
        }
    }

    [Fact]
    public void The_step_a_world_starts_in_is_kept_apart_from_the_steps_figures()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        _scene.CreateObject("start").AddComponent(new Starter());
        loop.RunSteps(50);
        // Marking the start takes the whole step out of the normal figures: 49 steps remain with
        // no bytes, and the 3000-byte array and the 40 ms show up under the start figures.
        Assert.Equal((49L, 0L), (StepStats.steps, StepStats.allocatedBytes));
        Assert.Equal(1, StepStats.starts);
        Assert.InRange(StepStats.startBytes, 3000, 3200);
        Assert.True(StepStats.startMs >= 40, $"start step {StepStats.startMs} ms");
        Assert.NotEqual(20, StepStats.maxAtStep);
    }

    [Fact]
    public void RunSteps_gives_up_when_paused()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        // At scale 0 no step ever falls due, so RunSteps must notice and return 0, or it would
        // loop for ever.
        Time.timeScale = 0;
        Assert.Equal(0, loop.RunSteps(10));
    }

    [Fact]
    public void Lifecycle_runs_in_add_order_with_start_before_the_first_step()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        Assert.Equal(LifecycleStage.New, new Probe().Stage);
        var a = Add("a");
        Add("b");
        Assert.Equal(LifecycleStage.Awake, a.Stage);
        var probed = new List<string>();
        // Static, so it is cleared in the finally block. The cast holds because the scene contains
        // nothing but probes.
        Scene.probe = (c, call, _, _) => probed.Add(((Probe)c).tag + "." + call);
        try { loop.Frame(); }
        finally { Scene.probe = null; }
        Assert.Equal(LifecycleStage.Started, a.Stage);
        _scene.Dispose();
        Assert.Equal(LifecycleStage.Destroyed, a.Stage);
        // The measuring hook sees the step and frame calls only.
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update" }, probed);
        // Adding runs Awake and OnEnable for one component before the next is added. From then on
        // each call goes through all components before the next kind begins, and at the end both
        // are disabled before either is destroyed.
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update",
            "a.OnDisable", "b.OnDisable", "a.OnDestroy", "b.OnDestroy",
        }, Probe.Calls);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_calls_until_activated()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        var root = _scene.CreateObject("root");
        var child = _scene.CreateObject("child", root);
        root.SetActive(false);
        var p = Add("c", child);
        loop.Frame();
        // Awake runs even under an inactive parent; OnEnable and Start wait until the whole chain
        // is active.
        Assert.Equal(new[] { "c.Awake" }, Probe.Calls);

        root.SetActive(true);
        loop.Frame();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Fixed", "c.Update" }, Probe.Calls);

        Probe.Calls.Clear();
        p.enabled = false;
        loop.Frame();
        p.enabled = true;
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Probe.Calls); // Start is not repeated
    }

    [Fact]
    public void Components_added_or_destroyed_during_a_pass_take_effect_from_the_next_pass()
    {
        var loop = new GameLoop(new NullBackend(), _scene);
        var a = Add("a");
        var b = Add("b");
        Probe late = null;
        // Changes the scene in the middle of the Update pass. The guard makes it happen once,
        // since the hook runs again in the second frame.
        a.onUpdate = () =>
        {
            if (late != null) return;
            _scene.Destroy(b);
            late = Add("late");
        };
        loop.Frame();
        Assert.DoesNotContain("b.Update", Probe.Calls);
        Assert.DoesNotContain("late.Update", Probe.Calls);
        Probe.Calls.Clear();
        loop.Frame();
        // The late component starts at the head of the next frame, ahead of the fixed steps, and
        // then takes its place after a.
        Assert.Equal(new[] { "late.Start", "a.Fixed", "late.Fixed", "a.Update", "late.Update" }, Probe.Calls);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_does_not_stop_the_others()
    {
        var lines = new List<string>();
        Action<string> sink = lines.Add;
        Log.AddSink(sink);
        try
        {
            var loop = new GameLoop(new NullBackend(), _scene);
            var bad = Add("bad");
            bad.onFixed = () => throw new InvalidOperationException("boom");
            Add("good");
            for (int i = 0; i < 100; i++) loop.Frame();
            Assert.Equal(100, Probe.Calls.Count(c => c == "good.Fixed"));
            // The first three failures are logged with their stack trace. After that only the 10th
            // and 100th are reported, which makes five lines for 100 throws.
            Assert.Equal(3, lines.Count(l => l.Contains("boom") && l.Contains("Probe") && l.Contains("at ")));
            Assert.Contains(lines, l => l.Contains("has failed 10 times"));
            Assert.Contains(lines, l => l.Contains("has failed 100 times"));
            Assert.Equal(5, lines.Count(l => l.Contains("boom"))); // not one line per step
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Destroying_an_object_disables_then_destroys_its_subtree()
    {
        var root = _scene.CreateObject("root");
        Add("r", root);
        Add("k", _scene.CreateObject("kid", root));
        Probe.Calls.Clear();
        _scene.Destroy(root);
        // The whole subtree is disabled before any of it is destroyed, parent before child both
        // times, so no OnDestroy runs while a relative is still enabled.
        Assert.Equal(new[] { "r.OnDisable", "k.OnDisable", "r.OnDestroy", "k.OnDestroy" }, Probe.Calls);
        Assert.Null(_scene.Find("root"));
    }
}

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Read before the test body changes it. The variable belongs to the whole process, so Dispose
    /// has to restore it.
    /// </summary>
    private readonly string _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    public void Dispose() => Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);

    [Theory]
    [InlineData("/tmp/xdg-data", "/tmp/xdg-data/Varnelo")]
    [InlineData("relative/dir", null)] // relative values are ignored, as the base-directory rules say
    [InlineData("", null)]
    public void The_default_data_folder_follows_XDG_DATA_HOME(string xdg, string expected)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // A null expectation stands for the fallback under the user's home, which cannot be
        // written in an attribute because it differs between machines.
        Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "Varnelo"), Application.DefaultDataPath());
    }
}
