/*
 * Runs the behaviour tree's composites and decorators over ScriptedTask children whose answers are
 * fixed in advance, and checks the result, the tick count and the start and end calls. The two
 * theories build a tree from the strings of a table row, run it with RunToEnd and compare; the
 * facts after them step by ticks or frames where the state in between matters. xUnit makes a new
 * instance for each case, so the world and the log begin empty. Trees must be added to the same _t
 * that is ticked, or they would not advance.
 */
namespace Toyworks.Engine.Tests.BehaviourTrees;

// Inside the namespace, so that the tree's Task, Action, Parallel and TaskStatus win over the System ones.
using Toyworks.Engine.BehaviourTrees;

public sealed class CompositeTests
{
    readonly TestWorld _t = new();
    readonly List<string> _log = new();

    /// <summary>
    /// The names are those in the first column of Cases, so a row with a new kind needs an arm
    /// here. An unknown name throws, which makes a misspelt row fail at once instead of testing
    /// some default composite.
    /// </summary>
    static Task Make(string kind, Task[] children) => kind switch
    {
        "sequence" => new Sequence(children),
        "selector" => new Selector(children),
        "parallel" => new Parallel(children),
        "parallel selector" => new ParallelSelector(children),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    // composite, child scripts (a, b, c ...), result, ticks the run took, children started, children ended
    public static TheoryData<string, string, TaskStatus, int, string, string> Cases => new()
    {
        { "sequence", "S,S,S", TaskStatus.Success, 1, "abc", "abc" },
        { "sequence", "S,F,S", TaskStatus.Failure, 1, "ab", "ab" },
        { "sequence", "F,S", TaskStatus.Failure, 1, "a", "a" },
        { "sequence", "RRS,RS", TaskStatus.Success, 4, "ab", "ab" },
        { "selector", "F,F,F", TaskStatus.Failure, 1, "abc", "abc" },
        { "selector", "F,S,F", TaskStatus.Success, 1, "ab", "ab" },
        { "selector", "RF,RRS,S", TaskStatus.Success, 4, "ab", "ab" },
        { "parallel", "S,S", TaskStatus.Success, 1, "ab", "ab" },
        { "parallel", "RS,RRRS", TaskStatus.Success, 4, "ab", "ab" },
        { "parallel", "RRRS,RF,S", TaskStatus.Failure, 2, "abc", "abc" },
        { "parallel", "F,S", TaskStatus.Failure, 1, "a", "a" },
        { "parallel selector", "RRS,RF", TaskStatus.Success, 3, "ab", "ab" },
        { "parallel selector", "F,RF", TaskStatus.Failure, 2, "ab", "ab" },
    };

    /// <summary>
    /// The selector row "RF,RRS,S" shows how ticks add up: a runs in tick 1, fails in tick 2 and b
    /// starts in that same tick, b runs on in tick 3 and succeeds in tick 4, so c is not started
    /// and the row says 4 and "ab".
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Composites_answer_and_run_their_children_as_the_table_says(
        string kind, string scripts, TaskStatus expected, int ticks, string started, string ended)
    {
        var parts = scripts.Split(',');
        var children = new ScriptedTask[parts.Length];
        // One-letter labels by position (a, b, c) let Letters build a string that can be compared
        // with the table's last two columns.
        for (int i = 0; i < parts.Length; i++) children[i] = new ScriptedTask(((char)('a' + i)).ToString(), parts[i], _log);
        var tree = _t.Tree(Make(kind, children));

        int took = _t.RunToEnd(tree);

        Assert.Equal(expected, tree.executionStatus);
        Assert.Equal(ticks, took);
        // Counting exactly one start means that a child started twice drops out of the string and
        // fails the row, just like one not started. For "RRRS,RF,S" under a parallel, b fails in
        // tick 2 while a is still running, and a must be ended as well to give "abc".
        Assert.Equal(started, Letters(children, c => c.starts == 1));
        Assert.Equal(ended, Letters(children, c => c.ends == 1));
    }

    // decorator, child script (per run), result, ticks the run took, child starts
    public static TheoryData<string, string, TaskStatus, int, int> DecoratorCases => new()
    {
        { "inverter", "S", TaskStatus.Failure, 1, 1 },
        { "inverter", "RRF", TaskStatus.Success, 3, 1 },
        { "repeat 3", "S", TaskStatus.Success, 3, 3 },
        { "repeat 3", "RS", TaskStatus.Success, 4, 3 },
        { "repeat 3", "S|F|S", TaskStatus.Success, 3, 3 },
        { "repeat 3", "S|S|F", TaskStatus.Failure, 3, 3 },
        { "repeat 3 until failure", "S|F|S", TaskStatus.Failure, 2, 2 },
        { "until success", "F|F|RF|RRS", TaskStatus.Success, 6, 4 },
        { "until failure", "S|RS|F", TaskStatus.Success, 3, 3 },
    };

    /// <summary>
    /// A child that finishes in the tick it started uses up that tick, while one carried over from
    /// an earlier tick lets the next run start at once. So three runs of "S" take 3 ticks and three
    /// of "RS" take 4. "F|F|RF|RRS" takes 6: one each for the first two, then tick 4 ends the third
    /// run and starts the fourth, which succeeds in tick 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecoratorCases))]
    public void Decorators_repeat_and_invert_as_the_table_says(string kind, string script, TaskStatus expected, int ticks, int starts)
    {
        var child = new ScriptedTask("child", script);
        // Without endOnFailure the Repeater goes on past a failed run and answers with its last
        // run's result: "S|F|S" succeeds, "S|S|F" fails. With it, "S|F|S" stops at the second run.
        Task root = kind switch
        {
            "inverter" => new Inverter(child),
            "repeat 3" => new Repeater(child, 3),
            "repeat 3 until failure" => new Repeater(child, 3, endOnFailure: true),
            "until success" => new UntilSuccess(child),
            "until failure" => new UntilFailure(child),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        var tree = _t.Tree(root);

        int took = _t.RunToEnd(tree);

        Assert.Equal(expected, tree.executionStatus);
        Assert.Equal(ticks, took);
        Assert.Equal(starts, child.starts);
        Assert.Equal(starts, child.ends);
    }

    [Fact]
    public void A_running_task_is_started_once_and_updated_once_per_tick_until_it_finishes()
    {
        var walk = new ScriptedTask("walk", "RRS", _log);
        var after = new ScriptedTask("after", "S", _log);
        var tree = _t.Tree(new Sequence(walk, after));

        _t.Tick();
        Assert.Equal((1, 1, 0), (walk.starts, walk.updates, walk.ends));
        Assert.Equal(0, after.starts);

        _t.Tick();
        Assert.Equal((1, 2, 0), (walk.starts, walk.updates, walk.ends));

        // The third answer is Success, and the sequence moves on within the same tick, so this one
        // tick writes the last three log entries and completes the tree.
        _t.Tick();
        Assert.Equal((1, 3, 1), (walk.starts, walk.updates, walk.ends));
        Assert.Equal(new[] { "walk.start", "walk.end", "after.start", "after.end" }, _log);
        Assert.False(tree.isRunning);
        Assert.Equal(TaskStatus.Success, tree.executionStatus);
    }

    [Fact]
    public void Buying_until_the_cart_is_full_repeats_the_pair_until_the_check_succeeds_and_then_goes_on()
    {
        // The shape of a customer: walk, then (buy, check) until the check passes, then leave.
        var walk = new ScriptedTask("walk", "RS", _log);
        // With no '|' in its script, buy repeats the same three updates in each run, whereas check
        // moves to its next part per run: two failures, then the success that ends the loop after
        // three rounds.
        var buy = new ScriptedTask("buy", "RRS", _log);
        var check = new ScriptedTask("check", "F|F|S", _log);
        var leave = new ScriptedTask("leave", "RS", _log);
        var tree = _t.Tree(new Sequence(walk, new UntilSuccess(new Sequence(buy, check)), leave));

        int took = _t.RunToEnd(tree);

        Assert.Equal(TaskStatus.Success, tree.executionStatus);
        Assert.Equal(3, buy.starts);
        Assert.Equal(3, check.starts);
        Assert.Equal(1, leave.ends);
        // Two ticks of walking, the second also starting the first buy; each buy then takes two more ticks, the last
        // of which runs the check and starts the next buy (or the leaving); one more tick to leave.
        Assert.Equal(2 + 3 * 2 + 1, took);
        // Seven entries are enough to show the loop going back: the second buy.start follows
        // directly on the failed check.
        Assert.Equal("walk.start walk.end buy.start buy.end check.start check.end buy.start", string.Join(' ', _log.GetRange(0, 7)));
    }

    [Fact]
    public void A_loop_over_tasks_that_finish_at_once_does_one_round_per_tick_instead_of_hanging()
    {
        var instant = new ScriptedTask("instant", "S");
        // The inverter turns the failure into success, so a whole round finishes within one
        // update. Ten frames must therefore give ten starts. The tree does not complete, which is
        // why frames are counted here instead of calling RunToEnd.
        var tree = _t.Tree(Repeater.Forever(new Sequence(instant, new Inverter(new ScriptedTask("fails", "F")))));

        _t.Frames(10);

        Assert.Equal(10, instant.starts);
        Assert.True(tree.isRunning);
    }

    [Fact]
    public void A_tree_that_restarts_when_complete_runs_from_its_root_again_next_tick()
    {
        var only = new ScriptedTask("only", "RS");
        var tree = _t.Tree(only, restartWhenComplete: true);

        // "RS" finishes in the second tick, but the restart waits for the third, so one end is
        // counted while isRunning already has to stay true.
        _t.Frames(2);
        Assert.Equal(1, only.ends);
        Assert.True(tree.isRunning);

        _t.Frames(2);
        Assert.Equal(2, only.starts);
        Assert.Equal(2, only.ends);
    }

    [Fact]
    public void Tasks_of_one_tree_share_a_variable_by_name()
    {
        // The tasks need variables of the very tree that will run them, so the component comes
        // first with its own start switched off. EnableBehavior follows only once rootTask is set.
        var tree = _t.Object("Customer").AddComponent(new BehaviorTree { startWhenEnabled = false });
        var writer = new WriteNumber { number = tree.GetVariable<SharedVariable<int>>("count") };
        var reader = new ReadNumber { number = tree.GetVariable<SharedVariable<int>>("count") };
        tree.rootTask = new Sequence(writer, reader);

        tree.EnableBehavior();
        _t.Tick();

        // Both lookups of "count" gave the same object, so the 42 written by the first task
        // reaches the second within one tick. Asking for that name with another value type throws.
        Assert.Same(writer.number, reader.number);
        Assert.Equal(42, reader.seen);
        Assert.Equal(42, tree.GetVariable<SharedVariable<int>>("count").Value);
        Assert.Throws<InvalidOperationException>(() => tree.GetVariable<SharedVariable<string>>("count"));
    }

    sealed class WriteNumber : Action
    {
        public SharedVariable<int> number = null!;
        public override TaskStatus OnUpdate()
        {
            number.Value = 42;
            return TaskStatus.Success;
        }
    }

    sealed class ReadNumber : Conditional
    {
        public SharedVariable<int> number = null!;
        public int seen;
        public override TaskStatus OnUpdate()
        {
            seen = number.Value;
            // The answer is Failure unless the writer's value arrived, so an unshared variable
            // would fail the sequence too.
            return seen == 42 ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    /// <summary>
    /// Keeps the order of the array, not the order in which the tasks ran, so the expected strings
    /// must list children by position.
    /// </summary>
    static string Letters(ScriptedTask[] tasks, Func<ScriptedTask, bool> pick)
    {
        var s = "";
        for (int i = 0; i < tasks.Length; i++)
            if (pick(tasks[i])) s += tasks[i].friendlyName;
        return s;
    }
}
