/*
 * Checks the order, one-shot behaviour, duplicate handling and re-entry of relays by letting
 * listeners write to one shared list and comparing that list after Dispatch. Listener supplies
 * named handlers whose entries tell persistent calls from one-shot calls and calls with a value.
 * Several tests change the relay or dispatch it again from inside a listener, which pins down what
 * a running dispatch may still call. The last test swaps the list for a summing Counter, since
 * logging text would itself allocate.
 */
using Toyworks.Engine.Relays;

namespace Toyworks.Engine.Tests.Relays;

[Collection(AllocationCounting.Name)]
public sealed class RelayTests
{
    /// <summary>Records calls by name; its methods give delegates that compare equal however often they are built.</summary>
    sealed class Listener
    {
        public Listener(string name, List<string> calls)
        {
            this.name = name;
            this.calls = calls;
        }

        readonly string name;
        readonly List<string> calls;

        public void Heard() => calls.Add(name);
        /// <summary>
        /// The exclamation mark tells one-shot calls from persistent ones in the shared list.
        /// </summary>
        public void HeardOnce() => calls.Add(name + "!");
        public void HeardValue(int value) => calls.Add($"{name}:{value}");
    }

    readonly List<string> _calls = new();

    /// <summary>
    /// Each call makes a new target, so two calls with the same name give unequal handlers. Tests
    /// that add twice or remove later keep the listener in a local.
    /// </summary>
    Listener L(string name) => new(name, _calls);

    [Fact]
    public void Persistent_listeners_are_called_newest_first_then_one_shots_newest_first()
    {
        var relay = new Relay();
        relay.AddListener(L("a").Heard);
        relay.AddOnce(L("x").HeardOnce);
        relay.AddListener(L("b").Heard);
        relay.AddOnce(L("y").HeardOnce);

        relay.Dispatch();

        // The additions were interleaved as a, x, b, y, so the result shows two separate groups,
        // each run in reverse order of adding.
        Assert.Equal(new[] { "b", "a", "y!", "x!" }, _calls);
    }

    [Fact]
    public void A_one_shot_listener_runs_on_the_next_dispatch_only()
    {
        var relay = new Relay();
        relay.AddOnce(L("x").HeardOnce);

        relay.Dispatch();
        relay.Dispatch();
        relay.Dispatch();

        Assert.Equal(new[] { "x!" }, _calls);
        Assert.Equal(0, relay.ListenerCount);
    }

    [Fact]
    public void A_one_shot_listener_is_removed_before_it_is_called()
    {
        var relay = new Relay();
        // Both start at values the assertions reject, so the test fails if the callback never
        // runs.
        int countInside = -1;
        bool containedInside = true;
        // Declared before the lambda so that the lambda can refer to itself; the real delegate is
        // assigned before Dispatch can run it.
        Action once = null!;
        once = () =>
        {
            countInside = relay.ListenerCount;
            containedInside = relay.Contains(once);
        };
        relay.AddOnce(once);

        relay.Dispatch();

        Assert.Equal(0, countInside);
        Assert.False(containedInside);
    }

    [Fact]
    public void Adding_the_same_handler_twice_keeps_one_subscription_and_one_removal_removes_it()
    {
        var relay = new Relay();
        var a = L("a");
        Assert.True(relay.AddListener(a.Heard));
        Assert.False(relay.AddListener(a.Heard));

        relay.Dispatch();
        // The method group is converted anew here, so removal has to match by target and method.
        Assert.True(relay.RemoveListener(a.Heard));
        relay.Dispatch();

        Assert.Equal(new[] { "a" }, _calls);
        Assert.Equal(0, relay.ListenerCount);
    }

    [Fact]
    public void A_freshly_built_delegate_to_the_same_method_removes_the_earlier_one()
    {
        var relay = new Relay<int>();
        var a = L("a");
        Action<int> added = a.HeardValue;
        relay.AddListener(added);

        Action<int> fresh = a.HeardValue;
        // Makes sure there really are two delegate objects; otherwise the removal below would
        // prove nothing about equality.
        Assert.NotSame(added, fresh);
        Assert.True(relay.RemoveListener(fresh));

        relay.Dispatch(1);
        Assert.Empty(_calls);
    }

    [Fact]
    public void The_same_method_on_two_targets_is_two_listeners()
    {
        var relay = new Relay<int>();
        relay.AddListener(L("a").HeardValue);
        relay.AddListener(L("b").HeardValue);

        relay.Dispatch(7);

        Assert.Equal(new[] { "b:7", "a:7" }, _calls);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_waits_for_the_next_one()
    {
        var relay = new Relay();
        var late = L("late");
        relay.AddListener(() =>
        {
            _calls.Add("first");
            relay.AddListener(late.Heard);
            relay.AddOnce(late.HeardOnce);
        });

        relay.Dispatch();
        Assert.Equal(new[] { "first" }, _calls);

        _calls.Clear();
        relay.Dispatch();
        // On the second dispatch late is the newest persistent listener and precedes first, while
        // the one-shot follows both. The first listener adds the pair again during this dispatch,
        // yet late! shows up only once because that addition waits as well.
        Assert.Equal(new[] { "late", "first", "late!" }, _calls);
    }

    [Fact]
    public void A_listener_removed_during_a_dispatch_before_its_turn_is_not_called()
    {
        var relay = new Relay();
        var older = L("older");
        relay.AddListener(older.Heard);
        // Added last and therefore called first, so older is still waiting for its turn when it is
        // removed.
        relay.AddListener(() =>
        {
            _calls.Add("newer");
            relay.RemoveListener(older.Heard);
        });

        relay.Dispatch();

        Assert.Equal(new[] { "newer" }, _calls);
    }

    [Fact]
    public void A_nested_dispatch_does_not_call_a_one_shot_listener_twice()
    {
        var relay = new Relay();
        bool nested = false;
        relay.AddListener(() =>
        {
            // Stops the recursion after one level. The nested dispatch returns here and goes on to
            // use up the one-shot, so the outer dispatch must find it gone when it reaches the
            // one-shots.
            if (nested) return;
            nested = true;
            relay.Dispatch();
        });
        relay.AddOnce(L("x").HeardOnce);

        relay.Dispatch();

        Assert.Equal(new[] { "x!" }, _calls);
    }

    [Fact]
    public void Two_argument_relays_pass_both_arguments()
    {
        var relay = new Relay<string, int>();
        relay.AddListener((text, number) => _calls.Add(text + number));

        relay.Dispatch("stall", 3);

        Assert.Equal(new[] { "stall3" }, _calls);
    }

    [Fact]
    public void RemoveAll_empties_both_lists_and_a_relay_without_listeners_does_nothing()
    {
        var relay = new Relay();
        relay.AddListener(L("a").Heard);
        relay.AddOnce(L("b").HeardOnce);

        // One listener of each kind is present, so a RemoveAll that cleared only one list would
        // leave a call or a count behind.
        relay.RemoveAll();
        relay.Dispatch();

        Assert.Empty(_calls);
        Assert.Equal(0, relay.ListenerCount);
    }

    [Fact]
    public void Dispatching_allocates_nothing()
    {
        var relay = new Relay<int>();
        var counter = new Counter();
        // Fills the relay with eight other targets, so the measurement covers a dispatch to nine
        // listeners and not to a single one.
        for (int i = 0; i < 8; i++) relay.AddListener(new Counter().Add);
        relay.AddListener(counter.Add);
        relay.Dispatch(0); // the first dispatch sizes the snapshot buffer

        long bytes = TestWorld.AllocatedBy(() =>
        {
            for (int i = 1; i <= 100; i++) relay.Dispatch(i);
        });

        Assert.Equal(0, bytes);
        // 1 + 2 + ... + 100 = 5050. The warming dispatch passed 0 and so adds nothing to the sum.
        Assert.Equal(5050, counter.sum);
    }

    sealed class Counter
    {
        public int sum;
        public void Add(int value) => sum += value;
    }
}
