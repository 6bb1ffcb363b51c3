/*
 * Pins down when trigger pairs report enter and exit, and to whom. The tests put a trigger and
 * another collider into a world, attach a TriggerLog with Listen, and alternate between changing
 * something and running steps, since overlaps are judged at the steps. The recorded lines show
 * both the number and the order of the events. Further cases cover sides that are deactivated,
 * disabled or destroyed, also from inside a callback, and the footprints of turned and scaled
 * boxes.
 */
using System.Numerics;
using Toyworks.Engine.Physics;
using static Toyworks.Engine.Tests.Physics.FloorBuilder;

namespace Toyworks.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_pair_is_reported_entering_once_while_it_overlaps_and_leaving_once_when_apart()
    {
        var world = NewWorld();
        var pad = world.AddBox("pad", new Vector3(0, 0.05f, 0), new Vector3(2, 0.1f, 2), trigger: true);
        var player = world.AddSphere("player", new Vector3(5, 0.5f, 0), 0.5f);
        var padLog = pad.Listen();
        var playerLog = player.Listen();

        // Steps while the two are 5 apart; an event reported here would show up as an extra line
        // in the logs.
        world.Run(3);
        player.transform.position = new Vector3(0.5f, 0.5f, 0);
        // Ten steps of unbroken overlap must add one enter only, not one per step.
        world.Run(10);
        player.transform.position = new Vector3(5, 0.5f, 0);
        world.Run(10);

        Assert.Equal(new[] { "enter player", "exit player" }, padLog.lines);
        Assert.Equal(new[] { "enter pad", "exit pad" }, playerLog.lines);
    }

    [Fact]
    public void Two_solid_colliders_that_overlap_report_nothing()
    {
        var world = NewWorld();
        var a = world.AddBox("a", Vector3.Zero, Vector3.One);
        // Shifted by half its size, b clearly overlaps a, so the empty log is due to neither being
        // a trigger.
        world.AddBox("b", new Vector3(0.5f, 0, 0), Vector3.One);
        var log = a.Listen();

        world.Run(3);

        Assert.Empty(log.lines);
    }

    [Fact]
    public void Deactivating_one_side_inside_reports_one_exit_to_both_and_reactivating_enters_again()
    {
        var world = NewWorld();
        var door = world.AddBox("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var customer = world.AddSphere("customer", Vector3.Zero, 0.3f);
        var doorLog = door.Listen();
        var customerLog = customer.Listen();
        // The pair has to be known before one side goes, or there would be no exit to report.
        world.Run(2);

        customer.sceneObject.SetActive(false);
        world.Run(3);

        Assert.Equal(new[] { "enter customer", "exit customer" }, doorLog.lines);
        // The customer hears its exit although its own object is the one that was deactivated;
        // only destruction silences a listener.
        Assert.Equal(new[] { "enter door", "exit door" }, customerLog.lines);

        customer.sceneObject.SetActive(true);
        world.Run(2);

        // The counters run over the whole test: the second enter comes from reactivating, while
        // the exit count stays at 1.
        Assert.Equal(2, doorLog.enters);
        Assert.Equal(1, doorLog.exits);
    }

    [Fact]
    public void Disabling_a_collider_inside_reports_one_exit()
    {
        var world = NewWorld();
        var door = world.AddBox("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        world.AddSphere("customer", Vector3.Zero, 0.3f);
        var log = door.Listen();
        world.Run(2);

        door.enabled = false;
        world.Run(3);
        // Disabling a collider that is already disabled must not report a second exit.
        door.enabled = false;
        world.Run(1);

        Assert.Equal(new[] { "enter customer", "exit customer" }, log.lines);
    }

    [Fact]
    public void Destroying_one_side_inside_tells_the_other_of_its_exit_and_never_calls_the_destroyed_listener()
    {
        var world = NewWorld();
        var door = world.AddBox("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var customer = world.AddSphere("customer", Vector3.Zero, 0.3f);
        var doorLog = door.Listen();
        var customerLog = customer.Listen();
        world.Run(2);

        world.Destroy(customer.sceneObject);
        world.Run(3);

        Assert.Equal(new[] { "enter customer", "exit customer" }, doorLog.lines);
        // The log can still be read after its object is destroyed, since its lines are an ordinary
        // list. TriggerLog also asserts that it is not destroyed whenever it is called.
        Assert.Equal(new[] { "enter door" }, customerLog.lines);
        // The pair itself must be dropped as well, not just fall silent, or dead pairs would pile
        // up.
        Assert.Equal(0, world.physics.triggerPairCount);
    }

    [Fact]
    public void A_listener_may_deactivate_the_other_side_from_its_enter_and_both_then_hear_one_exit()
    {
        var world = NewWorld();
        var pad = world.AddBox("pad", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var item = world.AddSphere("item", Vector3.Zero, 0.3f);
        var padLog = pad.Listen();
        var itemLog = item.Listen();
        // TriggerLog notes the enter before it invokes onEnter, so the item is deactivated in the
        // middle of reporting. The item must still hear its enter, and hear it before the exit.
        padLog.onEnter = other => other.sceneObject.SetActive(false);

        world.Run(3);

        Assert.Equal(new[] { "enter item", "exit item" }, padLog.lines);
        Assert.Equal(new[] { "enter pad", "exit pad" }, itemLog.lines);
    }

    [Fact]
    public void A_listener_that_destroys_its_own_object_on_enter_is_told_nothing_more_and_the_other_side_hears_the_exit()
    {
        var world = NewWorld();
        var pad = world.AddBox("pad", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var bill = world.AddSphere("bill", Vector3.Zero, 0.2f);
        var padLog = pad.Listen();
        var billLog = bill.Listen();
        // Here the listener removes itself while its own enter is being delivered. The pad must
        // still get a complete enter and exit, and the bill nothing after its enter.
        billLog.onEnter = _ => world.Destroy(bill.sceneObject);

        world.Run(3);

        Assert.Equal(new[] { "enter pad" }, billLog.lines);
        Assert.Equal(new[] { "enter bill", "exit bill" }, padLog.lines);
    }

    [Fact]
    public void A_body_that_crosses_a_trigger_between_two_steps_is_not_reported_but_one_that_stays_is_reported_once()
    {
        var world = NewWorld();
        var pad = world.AddBox("pad", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        var runner = world.AddSphere("runner", new Vector3(-3, 0, 0), 0.2f);
        var log = pad.Listen();
        world.Run(1);

        // Jumps from x = -3 to 3, right over a pad that spans -0.5 to 0.5. Only the positions at a
        // step are compared, with no sweep between them.
        runner.transform.position = new Vector3(3, 0, 0);
        world.Run(1);
        Assert.Empty(log.lines);

        runner.transform.position = Vector3.Zero;
        world.Run(30);
        Assert.Equal(new[] { "enter runner" }, log.lines);
    }

    [Fact]
    public void Two_colliders_of_one_character_in_a_volume_are_two_pairs_and_need_two_exits()
    {
        var world = NewWorld();
        var door = world.AddBox("door", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var character = world.CreateObject("character");
        // Pairs are formed per collider and not per object, so one character with two colliders
        // enters twice. A listener that tracks who is inside has to allow for that.
        var body = character.AddComponent(new SphereCollider { radius = 0.3f });
        var feet = character.AddComponent(new CapsuleCollider { radius = 0.2f, height = 1f });
        var log = door.Listen();
        world.Run(2);
        Assert.Equal(2, log.enters);

        // The feet still overlap the door, so this ends one pair and leaves the other.
        body.enabled = false;
        world.Run(1);
        Assert.Equal(1, log.exits);
        feet.enabled = false;
        world.Run(1);
        Assert.Equal(2, log.exits);
    }

    // point (x, z) relative to a 4 x 1 box turned 90 degrees about Y, and whether a small ball there is inside
    public static TheoryData<float, float, bool> TurnedBoxCases => new()
    {
        { 0f, 1.8f, true },
        { 1.8f, 0f, false },
        { 0f, -1.8f, true },
        { 0.3f, 0f, true },
        { 0.7f, 0f, false },
    };

    /// <summary>
    /// Turned by 90 degrees, the long side lies along Z and the footprint is x within ±0.5 and z
    /// within ±2. So (0, 1.8) is inside and (1.8, 0) is not, the reverse of an unturned box. At x =
    /// 0.7 the probe's near edge is at 0.65, still outside.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedBoxCases))]
    public void A_box_turned_about_Y_triggers_where_its_turned_footprint_is(float x, float z, bool inside)
    {
        var world = NewWorld();
        var box = world.AddBox("box", Vector3.Zero, new Vector3(4, 1, 1), trigger: true, yawDegrees: 90f);
        world.AddSphere("probe", new Vector3(x, 0, z), 0.05f);
        var log = box.Listen();

        world.Run(1);

        Assert.Equal(inside ? 1 : 0, log.enters);
    }

    [Fact]
    public void A_scaled_parent_scales_the_box_of_its_child()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        // Tripled along X, the child's unit box reaches 1.5 from its centre, so the probe at 1.3
        // is inside; unscaled it would end at 0.5 and miss.
        parent.transform.localScale = new Vector3(3, 1, 1);
        var child = parent.CreateChild("pad");
        var pad = child.AddComponent(new BoxCollider { size = Vector3.One, isTrigger = true });
        world.AddSphere("probe", new Vector3(1.3f, 0, 0), 0.05f);
        var log = pad.Listen();

        world.Run(1);

        Assert.Equal(1, log.enters);
        Assert.Equal(3f, pad.bounds.size.X, 4);
    }
}
