/*
 * Pins down when a routine resumes after each kind of yield, what stops or pauses it, how its
 * failures surface, and that stepping allocates nothing. Tests start an iterator on a component,
 * advance the world by frames of 1/60 s, then compare the handle's state or _log, where the
 * iterators write text, often stamped with frameCount. xUnit builds a new instance of the class
 * for each test, so _t and _log start fresh. The second class checks how Yielders shares its wait
 * objects.
 */
using System.Collections;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Routines;

/// <summary>
/// xUnit runs tests that share a collection one after another, which keeps the allocation count
/// below apart from the others in it.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class RoutineTests
{
    readonly TestWorld _t = new();
    readonly List<string> _log = new();

    /// <summary>
    /// Logs before it waits, so the first entry comes from StartRoutine itself. The loop has no
    /// end: such a routine is over only when something stops it.
    /// </summary>
    IEnumerator DispatchThenWait(float seconds)
    {
        while (true)
        {
            _log.Add($"tick@{_t.time.frameCount}");
            yield return Yielders.Get(seconds);
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_yield()
    {
        var host = _t.Add<Host>();

        host.StartRoutine(DispatchThenWait(1f));

        Assert.Equal(new[] { "tick@0" }, _log);
    }

    [Fact]
    public void A_one_second_wait_resumes_on_the_frame_that_completes_the_second()
    {
        var host = _t.Add<Host>();
        host.StartRoutine(DispatchThenWait(1f));

        // 59 frames make about 0.983 s, just short of the wait; the 60th completes it.
        _t.Frames(59);
        Assert.Equal(new[] { "tick@0" }, _log);

        _t.Frames(1);
        Assert.Equal(new[] { "tick@0", "tick@60" }, _log);

        // The second wait counts from frame 60, where the first one ended, so the next entry falls
        // on 120 with no frame lost in between.
        _t.Frames(60);
        Assert.Equal(new[] { "tick@0", "tick@60", "tick@120" }, _log);
    }

    // timeScale, realtime wait, frames until resumed
    public static TheoryData<float, bool, int> TimeScaleCases => new()
    {
        { 1f, false, 60 },
        { 0.5f, false, 120 },
        { 0.5f, true, 60 },
        { 0f, true, 60 },
    };

    /// <summary>
    /// At scale 0.5 a frame adds 1/120 s of game time, so a one-second wait takes 120 frames. The
    /// real-time wait takes 60 even at scale 0, where game time stands still.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimeScaleCases))]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_ignore_it(float timeScale, bool realtime, int frames)
    {
        var host = _t.Add<Host>();
        _t.time.timeScale = timeScale;
        bool done = false;
        host.StartRoutine(Wait(realtime ? Yielders.GetRealtime(1f) : Yielders.Get(1f), () => done = true));

        // Stopping one frame short catches a wait that ends early as well as one that ends late.
        _t.Frames(frames - 1);
        Assert.False(done);
        _t.Frames(1);
        Assert.True(done);
    }

    /// <summary>
    /// The callback runs in the step that resumes the routine, so it marks the exact frame on which
    /// the wait ended.
    /// </summary>
    static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void A_routine_that_yields_null_in_an_update_resumes_in_the_next_frame()
    {
        var starter = _t.Add<StartsInUpdate>();
        starter.body = Steps;

        _t.Tick();
        Assert.Equal(new[] { "step 0 @1" }, _log);
        _t.Tick();
        Assert.Equal(new[] { "step 0 @1", "step 1 @2" }, _log);
    }

    IEnumerator Steps()
    {
        for (int i = 0; ; i++)
        {
            _log.Add($"step {i} @{_t.time.frameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// Starts its routine from inside the first Update only. The body must be set before the first
    /// tick, because Update calls it without a null check.
    /// </summary>
    sealed class StartsInUpdate : Component
    {
        public Func<IEnumerator> body = null!;
        bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            StartRoutine(body());
        }
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_LateUpdate_of_the_same_frame()
    {
        var probe = _t.Add<LateProbe>();
        probe.log = _log;
        probe.StartRoutine(EndOfFrameSteps());

        // One tick covers both waits: the null yield resumes in it, and the end-of-frame wait
        // entered after that finishes in it too.
        _t.Tick();

        Assert.Equal(new[] { "before", "late@1", "end@1" }, _log);
    }

    IEnumerator EndOfFrameSteps()
    {
        _log.Add("before");
        yield return null;
        // EndOffFrame is the same object as EndOfFrame, so this covers both spellings.
        yield return Yielders.EndOffFrame;
        _log.Add($"end@{_t.time.frameCount}");
    }

    sealed class LateProbe : Component
    {
        public List<string> log = null!;
        protected internal override void LateUpdate() => log.Add($"late@{Time.frameCount}");
    }

    [Fact]
    public void Deactivating_the_owner_object_stops_its_routines()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(DispatchThenWait(0.1f));

        // Switching the object back on shows that the stop is final. A routine that was merely
        // suspended would log again, since one second has room for several waits of 0.1 s.
        host.sceneObject.SetActive(false);
        host.sceneObject.SetActive(true);
        _t.RunFor(1);

        Assert.False(handle.isRunning);
        Assert.Equal(new[] { "tick@0" }, _log);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_of_its_children()
    {
        var parent = _t.Object("parent");
        var child = parent.CreateChild("child").AddComponent<Host>();
        var handle = child.StartRoutine(DispatchThenWait(0.1f));

        // No tick follows, so the stop has to reach the child's routine within SetActive itself.
        parent.SetActive(false);

        Assert.False(handle.isRunning);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_at_the_safe_point()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(DispatchThenWait(0f));

        // The routine would otherwise loop without end, so only the destruction can end it. The
        // count checked below shows that the scheduler has let go of it as well.
        _t.world.Destroy(host.sceneObject);
        _t.Frames(3);

        Assert.False(handle.isRunning);
        Assert.Equal(0, _t.world.routines.runningCount);
    }

    [Fact]
    public void Disabling_only_the_component_leaves_its_routines_running()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(DispatchThenWait(0.5f));

        host.enabled = false;
        _t.RunFor(1);

        Assert.True(handle.isRunning);
        // One entry from the start, then one each after 0.5 s and 1 s.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_throws_naming_the_right_call()
    {
        var host = _t.Add<Host>("Machine");
        host.sceneObject.SetActive(false);

        var e = Assert.Throws<InvalidOperationException>(() => host.StartRoutine(DispatchThenWait(1f)));

        Assert.Equal("Start a routine on an active object; 'Machine' is inactive.", e.Message);
    }

    [Fact]
    public void A_paused_routine_keeps_its_place_and_its_wait_stops_counting()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(DispatchThenWait(1f), "Produce");

        // These 30 frames use up half of the wait and the 120 paused ones add nothing. After
        // Resume, 29 frames are therefore one too few and the 30th completes it.
        _t.Frames(30);
        handle.Pause();
        _t.Frames(120);
        Assert.True(handle.isPaused);
        Assert.Single(_log);

        handle.Resume();
        _t.Frames(29);
        Assert.Single(_log);
        _t.Frames(1);
        Assert.Equal(2, _log.Count);
        Assert.Equal("Produce", handle.tag);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_parent_which_resumes_when_it_ends()
    {
        var host = _t.Add<Host>();
        host.StartRoutine(Parent());

        // The child's first step runs within StartRoutine too: entering a nested routine costs no
        // frame.
        Assert.Equal(new[] { "parent", "child 0" }, _log);
        // The child ends in this tick and the parent goes on in the same one, so leaving a nested
        // routine costs no frame either.
        _t.Tick();
        Assert.Equal(new[] { "parent", "child 0", "child 1", "parent again" }, _log);
    }

    IEnumerator Parent()
    {
        _log.Add("parent");
        yield return Child();
        _log.Add("parent again");
    }

    IEnumerator Child()
    {
        _log.Add("child 0");
        yield return null;
        _log.Add("child 1");
    }

    [Fact]
    public void A_routine_can_wait_for_another_to_finish()
    {
        var host = _t.Add<Host>();
        var worker = host.StartRoutine(Wait(Yielders.Get(0.5f), () => _log.Add("worker done")));
        host.StartRoutine(WaitFor(worker));

        // The worker ends within the half second, on frame 30; the extra tick leaves room for a
        // waiter that resumes one frame later.
        _t.RunFor(0.5);
        _t.Tick();

        Assert.Equal(new[] { "worker done", "waiter done" }, _log);
    }

    IEnumerator WaitFor(RoutineHandle other)
    {
        yield return other;
        _log.Add("waiter done");
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_its_condition_holds()
    {
        var host = _t.Add<Host>();
        bool ready = false;
        host.StartRoutine(Wait(new WaitUntil(() => ready), () => _log.Add($"ready@{_t.time.frameCount}")));

        // The condition turns true between frames 5 and 6, so frame 6 is the first that can see
        // it.
        _t.Frames(5);
        ready = true;
        _t.Frames(2);

        Assert.Equal(new[] { "ready@6" }, _log);
    }

    [Fact]
    public void Stopping_a_routine_runs_its_finally_blocks_and_ends_its_handle()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(WithFinally());

        host.StopRoutine(handle);
        // A second stop must do nothing; running the finally block again would add another log
        // entry.
        host.StopRoutine(handle);

        Assert.False(handle.isRunning);
        Assert.Equal(new[] { "cleaned up" }, _log);
    }

    /// <summary>
    /// Disposing an iterator runs its finally block only if it is suspended inside the try.
    /// StartRoutine's run up to the first yield brings it there.
    /// </summary>
    IEnumerator WithFinally()
    {
        try
        {
            while (true) yield return null;
        }
        finally
        {
            _log.Add("cleaned up");
        }
    }

    [Fact]
    public void StopRoutines_by_tag_stops_only_that_tag()
    {
        var host = _t.Add<Host>();
        var produce = host.StartRoutine(DispatchThenWait(1f), "Produce");
        var other = host.StartRoutine(DispatchThenWait(1f));

        // The result is the number of routines stopped. The second routine was started without a
        // tag, so it is not counted.
        Assert.Equal(1, host.StopRoutines("Produce"));

        Assert.False(produce.isRunning);
        Assert.True(other.isRunning);
    }

    [Fact]
    public void A_routine_that_throws_is_stopped_and_logged_when_the_world_catches()
    {
        // Needs a world of its own, because _t is built without catching exceptions.
        var t = new TestWorld(catchExceptions: true);
        var host = t.Add<Host>("Machine");
        var handle = host.StartRoutine(Throws());

        t.Tick();

        Assert.False(handle.isRunning);
        Assert.True(t.log.Contains("jammed"));
        Assert.Equal(0, t.world.routines.runningCount);
    }

    [Fact]
    public void A_routine_that_throws_rethrows_when_the_world_does_not_catch()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(Throws());

        Assert.Throws<InvalidOperationException>(() => _t.Tick());
        Assert.False(handle.isRunning);
        _t.Tick(); // the scheduler is still sound
    }

    /// <summary>
    /// Yields once before throwing, so the exception comes out of a tick and not out of
    /// StartRoutine.
    /// </summary>
    static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("jammed");
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_fails_the_routine()
    {
        var host = _t.Add<Host>();

        // The bad yield is reached in the first step, so the start call itself throws. The message
        // names the type of the yielded value, here a boxed int.
        var e = Assert.Throws<InvalidOperationException>(() => host.StartRoutine(YieldsANumber()));

        Assert.Contains("Int32", e.Message);
    }

    static IEnumerator YieldsANumber()
    {
        yield return 1;
    }

    [Fact]
    public void A_routine_stopping_its_own_object_ends_cleanly()
    {
        var host = _t.Add<Host>();
        var handle = host.StartRoutine(DeactivatesItself(host));

        _t.Frames(3);

        Assert.False(handle.isRunning);
        Assert.Equal(new[] { "deactivating", "cleaned" }, _log);
    }

    /// <summary>
    /// SetActive stops the routine while its own code is still running. The iterator goes on to the
    /// next yield, and only once suspended there can it be disposed and its finally block run, so
    /// "never" is not logged.
    /// </summary>
    IEnumerator DeactivatesItself(Host host)
    {
        try
        {
            yield return null;
            _log.Add("deactivating");
            host.sceneObject.SetActive(false);
            yield return null;
            _log.Add("never");
        }
        finally
        {
            _log.Add("cleaned");
        }
    }

    [Fact]
    public void Stepping_waiting_routines_allocates_nothing()
    {
        var hosts = new Host[20];
        for (int i = 0; i < hosts.Length; i++)
        {
            hosts[i] = _t.Add<Host>();
            // The remainder spreads the 20 hosts over the three kinds of wait: seven yield null,
            // seven wait for a time and six wait for the end of the frame.
            hosts[i].StartRoutine(Loop(i % 3));
        }
        _t.Frames(120); // warm up

        // One-time costs, such as creating the cached wait, fall before this point, so the 600
        // frames measure steady stepping alone.
        long bytes = TestWorld.AllocatedBy(() => _t.Frames(600));

        Assert.Equal(0, bytes);
    }

    static IEnumerator Loop(int kind)
    {
        int n = 0;
        while (true)
        {
            n++;
            if (kind == 0) yield return null;
            else if (kind == 1) yield return Yielders.Get(0.25f);
            else yield return Yielders.EndOfFrame;
        }
    }
}

public sealed class YieldersTests
{
    // first, second, same wait object
    public static TheoryData<float, float, bool> Pairs => new()
    {
        { 0.499f, 0.5f, true },
        { 1f, 1.004f, true },
        { 0.1f, 0.11f, false },
    };

    /// <summary>
    /// 0.499 rounds to 0.50 and 1.004 to 1.00, so those pairs share an object; 0.1 and 0.11 are a
    /// full hundredth apart and do not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Waits_are_cached_by_duration_rounded_to_hundredths(float first, float second, bool same)
    {
        Assert.Equal(same, ReferenceEquals(Yielders.Get(first), Yielders.Get(second)));
    }

    [Fact]
    public void The_cached_wait_lasts_the_rounded_duration()
    {
        Assert.Equal(0.5f, Yielders.Get(0.499f).seconds);
        Assert.Same(Yielders.EndOfFrame, Yielders.EndOffFrame);
        Assert.Same(Yielders.GetRealtime(2f), Yielders.GetRealtime(2.001f));
    }
}
