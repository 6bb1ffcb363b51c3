/*
 * Tests when locked nodes of the unlock graph open and what opening does. SiteRig supplies the
 * graph, the saved maps and the event hub: a test first describes nodes with Node, then builds
 * scene objects with Accessible or Site, and the first Frame makes the start evaluation. After
 * that a node looks again when an unlock event or an extra-condition trigger is dispatched,
 * checking its prerequisites against the saved map. Opening at start is silent, while opening in
 * play pops in and logs an event; an opened node can in turn unlock its dependants, or wait for a
 * tutorial first.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.Tests.Sites;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Regions;

public class AccessibleTests
{
    [Fact]
    public void A_node_with_two_prerequisites_opens_after_the_second_is_bought_with_its_pop_in_and_one_event()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("b");
        rig.Node("c", "a", "b");
        rig.ConfigureSite("a", 10);
        rig.ConfigureSite("b", 10);
        var a = rig.Site("a");
        var b = rig.Site("b");
        var c = rig.Accessible<Accessible>("c");
        int opened = 0;
        c.OnAccessible.AddListener(() => opened++);
        rig.Frame();
        // A closed node shows its locked objects and hides its root; opening swaps the two.
        Assert.False(c.root!.activeSelf);
        Assert.True(c.lockedRoot!.activeSelf);

        rig.Pay(a, 10);
        Assert.False(c.isAccessible);
        Assert.False(c.root.activeSelf);

        // This purchase is driven step by step, stopping 0.1 seconds after the confirm delay, so
        // that the pop-in is caught while the scale is still below 1.
        rig.game.Gm.data.user.money = 10;
        b.unlockRegion!.PlayerEnter();
        rig.RunFor(SiteRig.ConfirmSeconds + 0.1);
        Assert.True(c.isAccessible);
        Assert.True(c.root.activeSelf);
        Assert.False(c.lockedRoot.activeSelf);
        Assert.True(c.root.transform.localScale.X < 1f);
        rig.RunFor(0.6);
        Assert.Equal(1f, c.root.transform.localScale.X, 4);

        var logged = Assert.Single(rig.Events(Accessible.AccessibleEventName));
        Assert.Equal([new("name", "Node_c")], logged.parameters);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_node_opened_in_an_earlier_run_opens_silently_at_the_next_start()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("b");
        rig.Node("c", "a", "b");
        // Both prerequisites are already unlocked in the save before the node is built, so its
        // first evaluation can open it.
        rig.Gameplay.accessibleUnlockedMap["a"] = true;
        rig.Gameplay.accessibleUnlockedMap["b"] = true;
        var c = rig.Accessible<Accessible>("c");
        int opened = 0;
        c.OnAccessible.AddListener(() => opened++);

        rig.Frame();

        Assert.True(c.isAccessible);
        Assert.True(c.root!.activeSelf);
        // Full size after a single frame, which shows there was no pop-in.
        Assert.Equal(Vector3.One, c.root.transform.localScale);
        Assert.Empty(rig.Events(Accessible.AccessibleEventName));
        // Silent refers to the logged event and the pop-in; listeners on the node itself are still
        // told once.
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Bought_sites_are_seen_by_nodes_at_start_whatever_the_order_they_were_built_in()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("c", "a");
        rig.ConfigureSite("a", 10);
        // A remaining price of 0 means the site is bought, while the unlock map still says locked.
        // The node can open only if the site's bought state is brought in at start.
        rig.Gameplay.siteUnlockPriceMap["a"] = 0;
        rig.Gameplay.accessibleUnlockedMap["a"] = false;
        // The node is built before the site that satisfies it.
        var c = rig.Accessible<Accessible>("c");
        rig.Site("a");

        rig.Frame();

        Assert.True(c.isAccessible);
    }

    [Fact]
    public void Unlock_when_accessible_opens_a_chain_of_dependants_in_the_same_frame()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("b", "a");
        rig.Node("c", "b");
        rig.Node("d", "c");
        rig.ConfigureSite("a", 10);
        var a = rig.Site("a");
        // With this flag a node that opens also marks its own id unlocked and announces it, which
        // lets the next node in the chain open.
        var b = rig.Accessible<Accessible>("b", unlockWhenAccessible: true);
        var c = rig.Accessible<Accessible>("c", unlockWhenAccessible: true);
        var d = rig.Accessible<Accessible>("d");
        // Different starting values, so the comparison of frames below cannot pass when neither
        // listener has run.
        long boughtFrame = -1, dFrame = -2;
        rig.hub.OnAccessibleUnlocked.AddListener(id => { if (id.id == "a") boughtFrame = rig.game.world.time.frameCount; });
        d.OnAccessible.AddListener(() => dFrame = rig.game.world.time.frameCount);
        rig.Frame();
        Assert.False(b.isAccessible);

        rig.Pay(a, 10);

        Assert.True(b.isAccessible && c.isAccessible && d.isAccessible);
        Assert.Equal(boughtFrame, dFrame);
        Assert.True(rig.Gameplay.accessibleUnlockedMap["b"]);
        Assert.True(rig.Gameplay.accessibleUnlockedMap["c"]);
        // Each opening is announced inside the one before it, so a listener older than the nodes hears the innermost first.
        Assert.Equal(["c", "b", "a"], rig.unlockedEvents.ConvertAll(id => id.id));
        // One event each for b, c and d: the site a logs none of this kind, and d logs its opening
        // although it does not unlock itself for others.
        Assert.Equal(3, rig.Events(Accessible.AccessibleEventName).Count);
    }

    [Fact]
    public void A_chain_already_satisfied_at_start_opens_silently_at_once()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("b", "a");
        rig.Node("c", "b");
        rig.Gameplay.accessibleUnlockedMap["a"] = true;
        // Built before b, on which it depends, so the chain must work out at start even with the
        // dependant first in line.
        var c = rig.Accessible<Accessible>("c");
        var b = rig.Accessible<Accessible>("b", unlockWhenAccessible: true);

        rig.Frame();

        Assert.True(b.isAccessible);
        Assert.True(c.isAccessible);
        Assert.Empty(rig.Events(Accessible.AccessibleEventName));
    }

    /// <summary>
    /// Makes a node without prerequisites, so the number of hires on the given staff line is the
    /// only thing that can keep it closed.
    /// </summary>
    static AccessibleConfig NodeWithWorkers(SiteRig rig, string id, UniqueID staffLine, int require)
    {
        var config = rig.Node(id);
        config.extraConditions.Add(new HasFullTimeWorker { workerID = staffLine, workerRequire = require });
        return config;
    }

    [Fact]
    public void Hiring_one_staff_line_reevaluates_nodes_waiting_for_another_which_stay_closed_on_their_own_count()
    {
        using var rig = new SiteRig();
        var lineA = rig.Id("staff_a");
        var lineB = rig.Id("staff_b");
        NodeWithWorkers(rig, "wants_a", lineA, 2);
        NodeWithWorkers(rig, "wants_b", lineB, 1);
        var wantsA = rig.Accessible<Accessible>("wants_a");
        var wantsB = rig.Accessible<Accessible>("wants_b");
        rig.Frame();
        var hires = ExtraConditionManager.Instance!.HasFullTimeWorker.OnExtraConditionTrigger;

        // The dispatch does the counting as well as the re-evaluation: the saved count for staff_a
        // goes to 1, still short of the 2 required.
        hires.Dispatch(lineA);
        Assert.False(wantsA.isAccessible);
        Assert.False(wantsB.isAccessible);
        Assert.Equal(1, rig.Gameplay.fullTimeWorkerCountMap["staff_a"]);

        hires.Dispatch(lineA);
        Assert.True(wantsA.isAccessible);
        // This node needs a single hire and was re-evaluated twice, but its own line has none;
        // counting hires across lines would have opened it.
        Assert.False(wantsB.isAccessible);
        Assert.Equal(2, rig.Gameplay.fullTimeWorkerCountMap["staff_a"]);
        // Evaluating a condition must not create a count entry for a line on which nobody was
        // hired.
        Assert.False(rig.Gameplay.fullTimeWorkerCountMap.ContainsKey("staff_b"));
    }

    [Fact]
    public void Walking_out_of_a_packing_input_counts_for_the_factory_it_happened_in()
    {
        using var rig = new SiteRig();
        // Both nodes ask for three walks and differ only in the scene, so a count shared between
        // factories would open both.
        rig.Node("map2_node").extraConditions.Add(new MoveProductToPackingSite { scene = SceneIndex.Map2, require = 3 });
        rig.Node("map1_node").extraConditions.Add(new MoveProductToPackingSite { scene = SceneIndex.Map1, require = 3 });
        var map2 = rig.Accessible<Accessible>("map2_node");
        var map1 = rig.Accessible<Accessible>("map1_node");
        rig.Frame();
        var walks = ExtraConditionManager.Instance!.MoveProductToPackingSite.OnExtraConditionTrigger;

        walks.Dispatch(SceneIndex.Map2);
        walks.Dispatch(SceneIndex.Map2);
        Assert.False(map2.isAccessible);
        // The third walk reaches the required number; after two the node was still closed.
        walks.Dispatch(SceneIndex.Map2);

        Assert.True(map2.isAccessible);
        Assert.False(map1.isAccessible);
        Assert.Equal(3, rig.Gameplay.moveProductToPackingSiteMap[SceneIndex.Map2]);
        Assert.False(rig.Gameplay.moveProductToPackingSiteMap.ContainsKey(SceneIndex.Map1));
    }

    [Fact]
    public void Extra_conditions_and_prerequisites_must_all_hold()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        var config = rig.Node("gated", "a");
        config.extraConditions.Add(new MoveProductToPackingSite { scene = SceneIndex.Map1, require = 1 });
        var gated = rig.Accessible<Accessible>("gated");
        rig.Frame();

        // Meets the extra condition alone; the prerequisite is still locked, so the node must stay
        // closed.
        ExtraConditionManager.Instance!.MoveProductToPackingSite.OnExtraConditionTrigger.Dispatch(SceneIndex.Map1);
        Assert.False(gated.isAccessible);

        // The saved map is written before the dispatch, because the event only prompts the node to
        // look again and the map is where it finds the prerequisite.
        rig.Gameplay.accessibleUnlockedMap["a"] = true;
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("a"));
        Assert.True(gated.isAccessible);
    }

    [Fact]
    public void A_node_whose_focus_tutorial_ran_before_opens_without_one()
    {
        using var rig = new SiteRig();
        rig.Node("a").tutorialType = TutorialType.Focus;
        // The list is keyed by the node's id; being on it lets the node open directly instead of
        // waiting for the camera.
        rig.Gameplay.tutorialExecutedList.Add("a");
        var a = rig.Accessible<Accessible>("a");

        rig.Frame();
        rig.RunFor(3);

        Assert.True(a.isAccessible);
        var tutorials = TutorialManager.Instance!;
        Assert.False(tutorials.isExecuting);
        Assert.Empty(tutorials.tutorialQueue);
    }

    [Fact]
    public void A_node_with_a_new_focus_tutorial_opens_when_the_camera_has_arrived_and_the_view_comes_back_after()
    {
        using var rig = new SiteRig();
        rig.Node("a").tutorialType = TutorialType.Focus;
        var a = rig.Accessible<Accessible>("a");
        a.transform.position = new Vector3(6f, 0f, 4f);
        var tutorials = TutorialManager.Instance!;
        var cameras = VirtualCameraManager.Instance!;

        rig.Frame();
        Assert.False(a.isAccessible);
        // With no prerequisites the node is satisfied at once, yet it stays closed and waits for
        // its tutorial to open it.
        Assert.True(a.isWaitingForTutorial);
        rig.RunFor(0.9);
        // The tutorial does not start at once: nothing is running at 0.9 seconds, and the step is
        // there at 1.1.
        Assert.Null(tutorials.currentTutorial);

        rig.RunFor(0.2);
        var step = Assert.IsType<FocusTutorial>(tutorials.currentTutorial);
        Assert.Equal("a", step.tutorialID);
        Assert.Same(a.transform, step.target);
        // Recorded when the step begins, not when it ends, while the node itself is still closed.
        Assert.Contains("a", rig.Gameplay.tutorialExecutedList);
        Assert.False(a.isAccessible);
        // The active camera now follows the node rather than the player.
        Assert.Same(a.transform, cameras.brain!.activeCamera!.follow);

        // The camera's blend is over well before the node shows itself.
        rig.RunFor(FocusTutorial.FocusSeconds - 0.2);
        Assert.False(a.isAccessible);
        Assert.False(cameras.brain.isBlending);
        rig.RunFor(0.2);
        Assert.True(a.isAccessible);
        // Opened by the tutorial during play: with its pop-in and its event, even though it was the start evaluation.
        Assert.Single(rig.Events(Accessible.AccessibleEventName));

        rig.RunFor(FocusTutorial.HoldSeconds);
        Assert.True(step.isDone);
        Assert.Null(tutorials.currentTutorial);
        // When the hold is over the step ends and the player's own camera is active again.
        Assert.Same(cameras.playerVCam, cameras.brain.activeCamera);
    }

    [Fact]
    public void An_indicator_step_follows_the_focus_and_ends_with_the_next_purchase()
    {
        using var rig = new SiteRig();
        // The types are flags, so one node can ask for both steps: the focus runs first and the
        // indicator waits in the queue.
        rig.Node("a").tutorialType = TutorialType.Focus | TutorialType.Indicator;
        var a = rig.Accessible<Accessible>("a");
        var tutorials = TutorialManager.Instance!;
        rig.Frame();
        rig.RunFor(1.1);
        Assert.IsType<FocusTutorial>(tutorials.currentTutorial);
        var indicator = Assert.IsType<IndicatorTutorial>(Assert.Single(tutorials.tutorialQueue));
        Assert.Same(a.transform, indicator.target);
        int ended = 0;
        indicator.OnExecuted.AddListener(() => ended++);
        // A purchase before the arrow shows is not the one it waits for.
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("early"));

        rig.RunFor(FocusTutorial.FocusSeconds + FocusTutorial.HoldSeconds);
        // Still running, with no end reported, although a purchase was announced while it was
        // queued.
        Assert.Same(indicator, tutorials.currentTutorial);
        Assert.Equal(0, ended);

        // Dispatched twice so that the count below also shows the step ends once and ignores later
        // purchases.
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("anything"));
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("anything"));

        Assert.Equal(1, ended);
        Assert.Null(tutorials.currentTutorial);
    }

    [Fact]
    public void The_rating_node_asks_for_a_rating_a_second_after_its_pop_in()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        // Marks this node in the graph as the one whose opening brings up the rating popup.
        rig.graph.accessibleTriggerRate = rig.Node("rate", "a");
        var rate = rig.Accessible<Accessible>("rate");
        rig.Frame();

        rig.Gameplay.accessibleUnlockedMap["a"] = true;
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("a"));
        // The two runs close in on the moment from both sides: no popup 1.4 seconds after opening,
        // and one by 1.6.
        rig.RunFor(1.4);
        Assert.Null(PopupRate.Instance);
        rig.RunFor(0.2);
        Assert.NotNull(PopupRate.Instance);
        Assert.True(rate.isAccessible);
    }

    [Fact]
    public void A_prerequisite_missing_from_the_saved_map_is_added_as_locked()
    {
        using var rig = new SiteRig();
        // Known to the graph but without an entry in the saved map, unlike the prerequisites set
        // up in the other tests.
        rig.Node("never_saved");
        rig.Node("b", "never_saved");
        var b = rig.Accessible<Accessible>("b");

        rig.Frame();

        Assert.False(b.isAccessible);
        // The missing entry has been written as false by the evaluation, so later reads find it.
        Assert.False(rig.Gameplay.accessibleUnlockedMap["never_saved"]);
    }

    [Fact]
    public void A_node_the_graph_does_not_know_keeps_its_objects_as_built()
    {
        using var rig = new SiteRig();
        // No Node call comes before this, so the graph holds no config for the id and the node is
        // left without one.
        var node = rig.Accessible<Accessible>("unknown");

        rig.Frame();

        Assert.Null(node.accessibleConfig);
        Assert.False(node.isAccessible);
        // Root and locked objects are both still active, a state that neither a closed nor an open
        // ordinary node would show.
        Assert.True(node.root!.activeSelf);
        Assert.True(node.lockedRoot!.activeSelf);
    }

    [Fact]
    public void An_event_node_changes_no_objects_and_fires_only_its_own_event()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("moment", "a");
        rig.Node("after", "moment");
        // It also unlocks itself, so the test can follow the chain through the event node to an
        // ordinary one behind it.
        var moment = rig.Accessible<AccessibleEvent>("moment", unlockWhenAccessible: true);
        var after = rig.Accessible<Accessible>("after");
        int events = 0, accessible = 0;
        moment.OnAccessibleEvent.AddListener(() => events++);
        moment.OnAccessible.AddListener(() => accessible++);
        rig.Frame();
        Assert.True(moment.root!.activeSelf);

        rig.Gameplay.accessibleUnlockedMap["a"] = true;
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("a"));

        Assert.Equal(1, events);
        // The ordinary opening event stays quiet on this kind of node; its listeners have to use
        // OnAccessibleEvent.
        Assert.Equal(0, accessible);
        Assert.True(moment.root.activeSelf);
        Assert.True(moment.lockedRoot!.activeSelf);
        Assert.True(rig.Gameplay.accessibleUnlockedMap["moment"]);
        Assert.True(after.isAccessible);
        // Only the ordinary node after it reports opening.
        Assert.Single(rig.Events(Accessible.AccessibleEventName));
    }

    [Fact]
    public void An_open_node_stops_listening_and_a_destroyed_one_hears_nothing()
    {
        using var rig = new SiteRig();
        rig.Node("a");
        rig.Node("b", "a");
        rig.Node("c", "a");
        var b = rig.Accessible<Accessible>("b");
        var c = rig.Accessible<Accessible>("c");
        rig.Frame();
        // Listener counts are compared with this starting number rather than with absolute values,
        // since the nodes need not be the only listeners on the hub.
        int before = rig.hub.OnAccessibleUnlocked.ListenerCount;

        rig.game.world.Destroy(c.sceneObject);
        rig.Frame();
        // Only the destroyed node has gone; b is still closed and has to keep listening.
        Assert.Equal(before - 1, rig.hub.OnAccessibleUnlocked.ListenerCount);

        rig.Gameplay.accessibleUnlockedMap["a"] = true;
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("a"));
        Assert.True(b.isAccessible);
        Assert.False(c.isAccessible);
        // Now b is off the list too, because an open node has nothing left to wait for.
        Assert.Equal(before - 2, rig.hub.OnAccessibleUnlocked.ListenerCount);
    }
}
