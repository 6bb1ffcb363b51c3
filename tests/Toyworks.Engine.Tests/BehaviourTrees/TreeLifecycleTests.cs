/*
 * Checks how a tree's run begins, stops, restarts and fails, that a task keeps to one tree, and
 * that many running trees allocate nothing. A test adds a tree through the Tree extension, moves
 * the world with Tick or Frames, and reads the hook counters or the shared log to see what ran.
 * The private task classes at the end add behaviour that a script cannot give: counting in a
 * shared variable, logging a composite's end, stopping the tree from inside an update, and
 * throwing.
 */
namespace Toyworks.Engine.Tests.BehaviourTrees;

// Inside the namespace, so that the tree's Task, Action, Parallel and TaskStatus win over the System ones.
using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, which matters to
/// the byte count in this class.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class TreeLifecycleTests
{
    readonly TestWorld _t = new();
    readonly List<string> _log = new();

    [Fact]
    public void Disabling_and_enabling_again_runs_the_tree_from_its_root()
    {
        var first = new ScriptedTask("first", "S", _log);
        var second = new ScriptedTask("second", "R", _log);
        var tree = _t.Tree(new Sequence(first, second));
        _t.Frames(3);
        Assert.True(second.isRunning);

        // Disabling ends the running second task at once, hence "second.end" before the new
        // "first.start". The run then begins at the root instead of resuming at second.
        tree.DisableBehavior();
        tree.EnableBehavior();
        _t.Tick();

        Assert.Equal(2, first.starts);
        Assert.Equal(2, second.starts);
        Assert.Equal(
            new[] { "first.start", "first.end", "second.start", "second.end", "first.start", "first.end", "second.start" },
            _log);
    }

    [Fact]
    public void A_tree_that_is_not_set_to_start_by_itself_waits_for_enable_behavior_and_starts_at_the_next_tree_tick()
    {
        var task = new ScriptedTask("task", "R");
        var tree = _t.Tree(task, startWhenEnabled: false);
        _t.Frames(5);
        Assert.Equal(0, task.starts);

        // Enabling only arms the tree: starts is still 0 until the tick. The repeated call before
        // that tick must not lead to a second start.
        tree.EnableBehavior();
        Assert.Equal(0, task.starts);
        tree.EnableBehavior();
        _t.Tick();

        Assert.Equal(1, task.starts);
        Assert.True(tree.isRunning);
    }

    [Fact]
    public void Enable_behavior_also_enables_a_disabled_tree_component()
    {
        var task = new ScriptedTask("task", "R");
        var tree = _t.Tree(task);
        tree.enabled = false;

        tree.EnableBehavior();
        _t.Tick();

        Assert.True(tree.enabled);
        Assert.Equal(1, task.starts);
    }

    // how the run is stopped
    public static TheoryData<string> StopWays => new() { "disable behavior", "disable component", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(StopWays))]
    public void Stopping_a_tree_mid_run_ends_its_running_tasks_innermost_first_and_nothing_runs_afterwards(string how)
    {
        var walk = new ScriptedTask("walk", "R", _log);
        var watch = new ScriptedTask("watch", "R", _log);
        var outer = new LoggedSequence(_log, new Parallel(walk, watch));
        var tree = _t.Tree(outer);
        _t.Frames(2);
        // Drops the start entries, so that the log holds only what the stop itself causes.
        _log.Clear();

        // There is no default arm: a name in StopWays without a case here would stop nothing and
        // fail the assertions below.
        switch (how)
        {
            case "disable behavior": tree.DisableBehavior(); break;
            case "disable component": tree.enabled = false; break;
            case "deactivate object": tree.sceneObject.SetActive(false); break;
            case "destroy object": _t.world.Destroy(tree.sceneObject); break;
        }
        _t.Frames(3);

        // The parallel's children end in child order and the sequence around them last. The two
        // updates of walk come from the two frames before the stop; the three frames after it add
        // none.
        Assert.Equal(new[] { "walk.end", "watch.end", "outer.end" }, _log);
        Assert.False(tree.isRunning);
        Assert.Equal(TaskStatus.Inactive, tree.executionStatus);
        Assert.Equal(2, walk.updates);
    }

    [Fact]
    public void A_task_that_disables_its_own_tree_stops_its_parents_from_going_on()
    {
        var after = new ScriptedTask("after", "S", _log);
        // StopOwnTree still answers Success, which would normally make the sequence start the next
        // child. The zero starts prove that the sequence notices the stop.
        var tree = _t.Tree(new Sequence(new StopOwnTree(), after));

        _t.Frames(3);

        Assert.Equal(0, after.starts);
        Assert.False(tree.isRunning);
    }

    [Fact]
    public void A_task_can_belong_to_one_tree_only()
    {
        var shared = new ScriptedTask("shared", "R");
        _t.Tree(shared);

        // Added without starting, so that the exception comes out of the EnableBehavior call below
        // and not out of AddComponent.
        var second = _t.Object("Other").AddComponent(new BehaviorTree { rootTask = shared, startWhenEnabled = false });

        var e = Assert.Throws<InvalidOperationException>(second.EnableBehavior);
        Assert.Contains("one tree only", e.Message);
    }

    [Fact]
    public void A_tree_that_throws_is_stopped_and_logged_when_the_world_catches_failures_and_the_others_go_on()
    {
        // Needs a world of its own, because catching is chosen when the world is made. The other
        // tree must reach three updates, one per frame, including the frame in which the faulty
        // one throws.
        var t = new TestWorld(catchExceptions: true);
        var faulty = t.Tree(new Throwing());
        var other = new ScriptedTask("other", "R");
        t.Tree(other);

        t.Frames(3);

        Assert.False(faulty.isRunning);
        Assert.Equal(3, other.updates);
        Assert.True(t.log.Contains("broken on purpose"));
    }

    [Fact]
    public void A_hundred_running_trees_allocate_nothing_per_tick()
    {
        for (int i = 0; i < 100; i++)
        {
            var tree = _t.Object("Customer").AddComponent(new BehaviorTree { startWhenEnabled = false, restartWhenComplete = true });
            var counter = tree.GetVariable<SharedVariable<int>>("rounds");
            tree.rootTask = new Sequence(
                new ScriptedTask("walk", "RRS"),
                new UntilSuccess(new Sequence(new ScriptedTask("buy", "RS"), new CountTo(counter, 3))),
                new Parallel(new ScriptedTask("pay", "RS"), new Inverter(new ScriptedTask("no", "F"))),
                new Selector(new ScriptedTask("fail", "F"), new Repeater(new ScriptedTask("leave", "S"), 2)));
            tree.EnableBehavior();
        }
        // Lets the trees complete and restart before counting, so that work done only on first use
        // stays out of the measured 600 frames.
        _t.Frames(120);

        long bytes = TestWorld.AllocatedBy(() => _t.Frames(600));

        Assert.Equal(0, bytes);
        Assert.Equal(100, _t.world.behaviourTrees.treeCount);
    }

    sealed class CountTo : Conditional
    {
        readonly SharedVariable<int> _rounds;
        readonly int _target;

        public CountTo(SharedVariable<int> rounds, int target)
        {
            _rounds = rounds;
            _target = target;
        }

        public override TaskStatus OnUpdate()
        {
            // With a target of 3 the calls answer Failure, Failure, Success, so the surrounding
            // UntilSuccess buys three times. Setting the value back to 0 lets the restarted tree
            // count afresh.
            if (++_rounds.Value < _target) return TaskStatus.Failure;
            _rounds.Value = 0;
            return TaskStatus.Success;
        }
    }

    sealed class LoggedSequence : Sequence
    {
        readonly List<string> _log;

        public LoggedSequence(List<string> log, params Task[] children) : base(children)
        {
            _log = log;
            friendlyName = "outer";
        }

        /// <summary>
        /// The base hook is not called; the entry written here shows when the composite ends
        /// relative to its children.
        /// </summary>
        public override void OnEnd() => _log.Add("outer.end");
    }

    sealed class StopOwnTree : Action
    {
        public override TaskStatus OnUpdate()
        {
            // Runs in the middle of the tree's own update, so the stop happens while the parent
            // sequence is still waiting for this task's answer.
            Owner.DisableBehavior();
            return TaskStatus.Success;
        }
    }

    sealed class Throwing : Action
    {
        public override TaskStatus OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }
}
