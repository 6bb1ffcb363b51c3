/*
 * Runs an automatic door in a small physics world and checks when it opens, closes and turns back.
 * DoorRig builds a doorway at the origin with a trigger volume, a sliding leaf and markers for
 * both ends. The tests move characters by setting their positions, then tick the world so that
 * overlaps reach the door and the leaf can slide. SetDoorInteractable(true) has to come before a
 * door will react, so most tests call it first.
 */
using Toyworks.Engine.Physics;
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Tests.Characters;

public class AutoDoorTests
{
    /// <summary>
    /// Eight units along x is well clear of the trigger volume, which reaches 1.5 from the centre.
    /// </summary>
    static readonly Vector3 Outside = new(8f, 0f, 0f);

    sealed class DoorRig
    {
        public readonly NavRig nav = new();
        public readonly AutoDoor door;
        public readonly Transform leaf;
        /// <summary>
        /// Given as child positions of a doorway at the origin, so tests can compare them directly
        /// with the leaf's world position.
        /// </summary>
        public readonly Vector3 closed = new(0f, 1f, 0f);
        public readonly Vector3 open = new(1.5f, 1f, 0f);

        public DoorRig()
        {
            var world = nav.world;
            var doorway = world.CreateObject("Doorway");
            doorway.tag = AutoDoor.AutoDoorTag;
            var volume = doorway.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3f, 2f, 3f), center = new Vector3(0f, 1f, 0f) });
            var leafObj = doorway.CreateChild("Leaf", closed);
            leaf = leafObj.transform;
            var door = doorway.CreateChild("Door").AddComponent(new Door
            {
                modelTrans = leaf,
                closeTrans = doorway.CreateChild("Closed", closed).transform,
                openTrans = doorway.CreateChild("Open", open).transform,
            });
            this.door = doorway.AddComponent(new AutoDoor { col = volume });
            this.door.doors.Add(door);
        }

        public SceneObject Character(string name, int colliders = 1)
        {
            var obj = nav.world.CreateObject(name);
            obj.transform.position = Outside;
            // Radii grow by 0.05 per collider (0.3, then 0.35), so the overlaps of a pair are
            // separate but share one centre.
            for (int i = 0; i < colliders; i++)
                obj.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.3f + 0.05f * i, height = 1.8f, center = new Vector3(0f, 0.9f, 0f) });
            obj.AddComponent<DoorDetector>();
            return obj;
        }

        public void Step() => nav.world.Tick(NavRig.Frame);
    }

    [Fact]
    public void A_door_ignores_characters_until_its_room_is_accessible()
    {
        var rig = new DoorRig();
        var customer = rig.Character("customer");
        customer.transform.position = Vector3.Zero;
        rig.nav.RunFor(0.5);
        Assert.False(rig.door.IsOpen);

        // The customer stays where it is, so the door must open for somebody already inside,
        // without a new entry.
        rig.door.SetDoorInteractable(true);
        rig.nav.RunFor(0.5);
        Assert.True(rig.door.IsOpen);
        Assert.Equal(rig.open, rig.leaf.position);
    }

    [Fact]
    public void With_two_characters_inside_the_door_closes_only_when_the_second_leaves()
    {
        var rig = new DoorRig();
        rig.door.SetDoorInteractable(true);
        var a = rig.Character("a");
        var b = rig.Character("b");

        a.transform.position = Vector3.Zero;
        rig.Step();
        b.transform.position = new Vector3(0.5f, 0f, 0.5f);
        rig.Step();
        Assert.True(rig.door.IsOpen);

        // The first one in leaves first, so a door that followed just its first visitor would
        // close here.
        a.transform.position = Outside;
        rig.nav.RunFor(0.5);
        Assert.True(rig.door.IsOpen);
        Assert.Equal(rig.open, rig.leaf.position);

        b.transform.position = Outside;
        rig.nav.RunFor(0.5);
        Assert.False(rig.door.IsOpen);
        Assert.Equal(rig.closed, rig.leaf.position);
    }

    [Fact]
    public void A_character_with_two_colliders_counts_twice_and_closes_the_door_on_its_last_exit()
    {
        var rig = new DoorRig();
        rig.door.SetDoorInteractable(true);
        var staff = rig.Character("staff", colliders: 2);

        staff.transform.position = Vector3.Zero;
        rig.Step();
        Assert.Equal(2, rig.door.detectorCount);

        // The door counts entries, not characters: losing one of the pair's overlaps leaves it open.
        var colliders = new List<CapsuleCollider>();
        staff.GetComponents(colliders);
        colliders[0].enabled = false;
        rig.Step();
        Assert.Equal(1, rig.door.detectorCount);
        Assert.True(rig.door.IsOpen);

        staff.transform.position = Outside;
        rig.Step();
        Assert.Equal(0, rig.door.detectorCount);
        Assert.False(rig.door.IsOpen);
    }

    [Fact]
    public void A_leaf_sent_back_half_way_returns_from_where_it_is()
    {
        var rig = new DoorRig();
        rig.door.SetDoorInteractable(true);
        var worker = rig.Character("worker");
        worker.transform.position = Vector3.Zero;
        rig.nav.RunFor(0.1);
        float halfWay = rig.leaf.position.X;
        // Strictly between closed (0) and open (1.5), which proves the leaf is still sliding when
        // the worker leaves.
        Assert.InRange(halfWay, 0.01f, 1.49f);

        worker.transform.position = Outside;
        rig.Step();
        rig.Step();
        // The margin of 0.2 allows for a little more opening travel before the exit takes effect.
        Assert.True(rig.leaf.position.X < halfWay + 0.2f);
        rig.nav.RunFor(0.5);
        Assert.Equal(rig.closed, rig.leaf.position);
    }

    [Fact]
    public void A_character_destroyed_inside_the_doorway_no_longer_holds_the_door_open()
    {
        var rig = new DoorRig();
        rig.door.SetDoorInteractable(true);
        var customer = rig.Character("customer");
        customer.transform.position = Vector3.Zero;
        rig.Step();
        Assert.True(rig.door.IsOpen);

        // The customer is destroyed while standing in the volume and never walks out, so its
        // removal alone must lower the door's count.
        rig.nav.world.Destroy(customer);
        rig.nav.RunFor(0.5);
        Assert.False(rig.door.IsOpen);
    }
}
