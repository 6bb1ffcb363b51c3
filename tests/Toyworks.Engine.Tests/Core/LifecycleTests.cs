/*
 * Checks when a component's hooks fire, frame by frame, and how creation, destruction, enabling,
 * parenting and scene loading change that. Probes write each hook with their label and the current
 * frame count into one list shared by the whole test, so the list shows the order across several
 * objects. The tests drive the world through TestWorld and compare that list exactly, clearing it
 * where the setup hooks don't matter. A hook raised between ticks carries the number of the last
 * finished frame, which is 0 before the first tick.
 */
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Core;

public sealed class LifecycleTests
{
    readonly TestWorld _t = new();
    readonly List<string> _calls = new();

    sealed class Probe : Component
    {
        /// <summary>
        /// Must be set in the initializer, as AddProbe does, because Awake already writes to it
        /// during AddComponent.
        /// </summary>
        public List<string> calls = null!;
        public string label = "probe";
        public Action<Probe>? onUpdate;

        void Note(string hook) => calls.Add($"{label}.{hook}@{Time.frameCount}");

        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");

        protected internal override void Update()
        {
            Note("Update");
            // Runs after the note, so hooks caused by the callback are listed behind this Update.
            onUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// Setting enabled in the initializer matters: a probe switched off only after AddComponent
    /// would already have noted OnEnable.
    /// </summary>
    Probe AddProbe(SceneObject obj, string label, bool enabled = true) =>
        obj.AddComponent(new Probe { calls = _calls, label = label, enabled = enabled });

    [Fact]
    public void Hooks_run_in_order_from_creation_to_destruction()
    {
        var probe = AddProbe(_t.Object(), "p");

        _t.Tick();
        // Destroyed between ticks, the probe gets no further Update: frame 2 brings only OnDisable
        // and OnDestroy.
        _t.world.Destroy(probe.sceneObject);
        _t.Tick();

        Assert.Equal(new[]
        {
            "p.Awake@0", "p.OnEnable@0",
            "p.Start@1", "p.Update@1", "p.LateUpdate@1",
            "p.OnDisable@2", "p.OnDestroy@2",
        }, _calls);
    }

    [Fact]
    public void An_object_created_during_Update_wakes_at_once_and_starts_next_frame()
    {
        var spawner = AddProbe(_t.Object("spawner"), "s");
        spawner.onUpdate = self =>
        {
            AddProbe(_t.Object("late"), "late");
            // Spawns once only; otherwise the second tick would add another "late" probe and its
            // Awake@2 to the list.
            self.onUpdate = null;
        };
        _t.Tick();
        _t.Tick();

        Assert.Equal(new[] { "late.Awake@1", "late.OnEnable@1", "late.Start@2", "late.Update@2", "late.LateUpdate@2" },
            _calls.FindAll(c => c.StartsWith("late.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_safe_point_at_the_end_of_the_frame()
    {
        var victim = AddProbe(_t.Object("victim"), "v");
        var killer = AddProbe(_t.Object("killer"), "k");
        _t.Tick();
        _calls.Clear();
        // The victim was added first, so its Update has already run in this frame when the killer
        // asks for the destruction. Its LateUpdate still follows, and only then come OnDisable and
        // OnDestroy, all within frame 2.
        killer.onUpdate = _ => _t.world.Destroy(victim.sceneObject);

        _t.Tick();

        Assert.True(victim.isDestroyed);
        Assert.Equal(new[] { "v.Update@2", "k.Update@2", "v.LateUpdate@2", "k.LateUpdate@2", "v.OnDisable@2", "v.OnDestroy@2" }, _calls);
    }

    [Fact]
    public void Start_waits_until_the_component_is_first_enabled()
    {
        var probe = AddProbe(_t.Object(), "p", enabled: false);
        _t.Frames(3);
        Assert.Equal(new[] { "p.Awake@0" }, _calls);

        probe.enabled = true;
        _t.Tick();

        Assert.Equal(new[] { "p.Awake@0", "p.OnEnable@3", "p.Start@4", "p.Update@4", "p.LateUpdate@4" }, _calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var parent = _t.Object("parent");
        var child = AddProbe(parent.CreateChild("child"), "c");
        _t.Tick();
        _calls.Clear();

        parent.SetActive(false);
        _t.Tick();
        Assert.False(child.sceneObject.activeInHierarchy);
        // The child's own flag stays true; only the state it inherits from the parent changes,
        // which is why reactivating the parent is enough to bring it back.
        Assert.True(child.sceneObject.activeSelf);
        Assert.Equal(new[] { "c.OnDisable@1" }, _calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable@1", "c.OnEnable@2" }, _calls);
    }

    [Fact]
    public void Only_objects_without_a_parent_are_roots_of_their_scene()
    {
        var scene = _t.world.scenes.activeScene;
        var parent = _t.Object("parent");
        var child = parent.CreateChild("child");
        var moved = _t.Object("moved");
        // Nests a former root two levels down, so it must leave the root list; clearing the parent
        // later puts it back at the end.
        moved.transform.SetParent(child.transform);

        Assert.Equal(new[] { parent }, scene.rootObjects);

        moved.transform.SetParent(null);
        Assert.Equal(new[] { parent, moved }, scene.rootObjects);
    }

    [Fact]
    public void Loading_a_scene_destroys_every_object_of_the_old_one_nested_or_not()
    {
        _t.world.scenes.Register(new SceneDefinition(1, "Map1", static (_, _) => { }));
        var root = _t.Object("root");
        var child = AddProbe(root.CreateChild("child"), "c");
        var grandchild = child.sceneObject.CreateChild("grandchild");
        var loose = _t.Object("loose");

        _t.world.scenes.LoadScene(1);

        // Read before any tick: loading destroys the old objects within the call, unlike Destroy,
        // which waits for the end of a frame.
        Assert.True(root.isDestroyed && child.isDestroyed && grandchild.isDestroyed && loose.isDestroyed);
        Assert.Contains("c.OnDestroy@0", _calls);
        _t.Tick();
        Assert.Equal(0, _t.world.componentCount);
    }
}
