/*
 * Checks how components marked with IWorldService enter and leave their world's service table, and
 * which world World.Current names. A Hub registers when it wakes and stays until it is destroyed
 * or the world quits; a Plain component, lacking the marker, never enters. World.Current is kept
 * per thread and follows the world last built or ticked there.
 */
using Toyworks.Engine.Core;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Core;

public class ServiceTableTests
{
    sealed class Hub : Component, IWorldService
    {
        public Hub? seenInAwake;

        /// <summary>
        /// Looks itself up during its own Awake, which only succeeds if registration comes before
        /// that hook.
        /// </summary>
        protected internal override void Awake() => seenInAwake = world.services.Get<Hub>();
    }

    sealed class Plain : Component;

    [Fact]
    public void A_service_is_reachable_from_its_own_creation_step_through_disabling_and_deactivation_until_destroyed()
    {
        var t = new TestWorld();
        var hub = t.Add<Hub>("Hub");
        Assert.Same(hub, hub.seenInAwake);

        hub.enabled = false;
        Assert.Same(hub, t.world.services.Get<Hub>());
        hub.sceneObject.SetActive(false);
        t.Tick();
        Assert.Same(hub, t.world.services.Get<Hub>());

        t.world.Destroy(hub.sceneObject);
        // Destroy only marks the object, so the service stays reachable until the tick carries it
        // out.
        Assert.Same(hub, t.world.services.Get<Hub>());
        t.Tick();
        Assert.Null(t.world.services.Get<Hub>());
        Assert.Contains("No Hub is registered in this world", Assert.Throws<InvalidOperationException>(() => t.world.services.Require<Hub>()).Message);
    }

    [Fact]
    public void A_service_on_an_inactive_object_registers_when_the_object_first_wakes()
    {
        var t = new TestWorld();
        var obj = t.Object("Hub");
        // Deactivated before the component is added, so AddComponent can't wake the Hub and the
        // table stays empty.
        obj.SetActive(false);
        var hub = obj.AddComponent<Hub>();
        Assert.Null(t.world.services.Get<Hub>());

        obj.SetActive(true);
        Assert.Same(hub, t.world.services.Get<Hub>());
    }

    [Fact]
    public void A_second_one_is_reported_the_first_stays_and_destroying_the_second_leaves_it()
    {
        var t = new TestWorld();
        var first = t.Add<Hub>("A");
        var second = t.Add<Hub>("B");

        Assert.Same(first, t.world.services.Get<Hub>());
        Assert.True(t.log.Contains("A second Hub woke in this world; the first one stays"));
        // The second Hub never took the slot, so its destruction must not clear the first one's
        // entry.
        t.world.DestroyImmediate(second.sceneObject);
        Assert.Same(first, t.world.services.Get<Hub>());
    }

    [Fact]
    public void Components_that_are_not_services_are_not_registered_and_quitting_empties_the_table()
    {
        var t = new TestWorld();
        t.Add<Plain>();
        t.Add<Hub>();
        Assert.Equal(1, t.world.services.count);
        Assert.Null(t.world.services.Get<Plain>());

        t.world.Quit();
        Assert.Equal(0, t.world.services.count);
    }

    [Fact]
    public void Each_thread_sees_its_own_world_and_a_scene_prepare_step_sees_none()
    {
        var a = new TestWorld();
        Assert.Same(a.world, World.Current);
        // Starts as a non-null world, so the null checked later proves that the thread really
        // wrote it.
        World? onOtherThread = a.world;
        World? b = null;
        var thread = new Thread(() =>
        {
            onOtherThread = World.Current;
            b = new TestWorld().world;
        });
        thread.Start();
        // Waits for the thread to finish, so both variables are written before they are read here.
        thread.Join();
        Assert.Null(onOtherThread);
        Assert.Same(a.world, World.Current);

        // Another world built on this thread takes over until the first one runs again.
        var c = new TestWorld();
        Assert.Same(c.world, World.Current);
        a.Tick();
        Assert.Same(a.world, World.Current);
        Assert.NotSame(b, World.Current);

        // Again starts non-null: a prepare step that never ran would fail the check below instead
        // of passing unnoticed.
        World? seenByPrepare = a.world;
        a.world.scenes.Register(new SceneDefinition(7, "Prepared", (_, _) => { }, prepare: _ =>
        {
            seenByPrepare = World.Current;
            return null;
        }));
        a.world.scenes.LoadSceneAsync(7);
        a.Frames(3);
        Assert.Null(seenByPrepare);
        Assert.Same(a.world, World.Current);
    }
}
