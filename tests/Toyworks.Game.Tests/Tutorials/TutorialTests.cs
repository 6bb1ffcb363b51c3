/*
 * Checks the tutorial queue and the lessons that feed it: camera focuses, the player's arrow with
 * its floor marker, and the first-stall and worker lessons. TutorialManager runs one step at a
 * time; a step is recorded in the save's executed list as it starts, and the next one starts when
 * it ends or is aborted. The first tests enqueue hand-made steps in a bare hall, while the later
 * ones let a loaded game or a ProductionRig raise its own lessons and advance the time past each
 * phase. Manager and player are reached through static instances, so a world has to be started
 * before they are used.
 */
using Toyworks.Engine.Physics;
using Toyworks.Game.Content;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;
using Toyworks.Game.Tests.Sites.Production;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.Progression;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Tutorials;

/// <summary>The tutorial queue of a loaded factory (its hall alone), with its camera rig and its player.</summary>
public class TutorialTests
{
    /// <summary>
    /// Owns one loaded world. The managers and the player are looked up at each use instead of
    /// being stored, and disposing the rig disposes the world.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly GameWorld game = GameWorld.StartLoaded(bareHalls: true);
        public TutorialManager Tutorials => TutorialManager.Instance!;
        public VirtualCameraManager Cameras => VirtualCameraManager.Instance!;
        public PlayerController Player => PlayerController.Instance!;
        public List<string> Executed => game.Gm.data.gameplay.tutorialExecutedList;

        /// <summary>
        /// Makes an empty object without a collider, so a marker looking for ground below the
        /// target cannot land on the target itself.
        /// </summary>
        public Transform Target(string name, Vector3 at)
        {
            var obj = game.world.CreateObject(name);
            obj.transform.position = at;
            return obj.transform;
        }

        public void RunFor(double seconds) => game.RunFor(seconds);

        public void Dispose() => game.Dispose();
    }

    /// <summary>Degrees between the way the player's arrow faces and the way to <paramref name="target"/>, on the floor.</summary>
    static float ArrowError(PlayerController player, Transform target)
    {
        // Both directions are flattened to the floor, so a target's height does not count as an
        // error. DeltaAngle wraps the difference: yaws of 359 and 1 are 2 degrees apart, not 358.
        var indicator = player.indicator!.transform;
        var facing = indicator.forward;
        var to = target.position - indicator.position;
        float angle = MathX.YawOf(new Vector3(facing.X, 0f, facing.Z)) - MathX.YawOf(new Vector3(to.X, 0f, to.Z));
        return MathF.Abs(MathX.DeltaAngle(0f, angle));
    }

    [Fact]
    public void Steps_run_one_at_a_time_in_queue_order_with_the_camera_on_each_focus_target_and_back_after()
    {
        using var rig = new Rig();
        var a = rig.Target("A", new Vector3(8f, 0f, 6f));
        var b = rig.Target("B", new Vector3(-8f, 0f, 6f));
        var c = rig.Target("C", new Vector3(0f, 0f, 9f));
        var first = new FocusTutorial(a, "first");
        var second = new FocusTutorial(b, "second");
        var pointing = new IndicatorTutorial(c, "pointing");
        var dropped = new FocusTutorial(a, "dropped");
        var started = new List<(string id, double at)>();
        // The listeners have to be in place before anything is queued, because the first step
        // starts inside EnqueueTutorial.
        foreach (var step in new TutorialBase[] { first, second, pointing, dropped })
            step.OnExecute.AddListener(() => started.Add((step.tutorialID, rig.game.world.time.timeAsDouble)));
        int secondFocused = 0;
        second.OnFocused.AddListener(() => secondFocused++);
        double t0 = rig.game.world.time.timeAsDouble;

        rig.Tutorials.EnqueueTutorial(first);
        rig.Tutorials.EnqueueTutorial(second);
        rig.Tutorials.EnqueueTutorial(pointing);
        rig.Tutorials.EnqueueTutorial(dropped);
        // With nothing running, the first step becomes current at once and never waits in the
        // queue. HasTutorial looks at waiting steps only, so it is false for the running one.
        Assert.Same(first, rig.Tutorials.currentTutorial);
        Assert.Equal([second, pointing, dropped], rig.Tutorials.tutorialQueue);
        Assert.True(rig.Tutorials.HasTutorial("second"));
        Assert.False(rig.Tutorials.HasTutorial("first"));

        // Aborted while waiting: out of the queue, never started, never recorded.
        dropped.Abort();
        Assert.Equal([second, pointing], rig.Tutorials.tutorialQueue);

        // At 1.4 s the camera has arrived at A and is being held there. The list already names the
        // step because it is recorded at its start, not at its end.
        rig.RunFor(1.4);
        Assert.Same(a, rig.Cameras.brain!.activeCamera!.follow);
        Assert.False(rig.Cameras.brain.isBlending);
        Assert.Equal(["first"], rig.Executed);

        // Now 2.6 s in all, just after the first step's focus and hold have run out.
        rig.RunFor(1.2);
        Assert.Same(second, rig.Tutorials.currentTutorial);
        Assert.Same(b, rig.Cameras.brain.activeCamera!.follow);
        // Two focuses in a row blend from one target to the other without passing through the player.
        Assert.NotSame(rig.Cameras.playerVCam, rig.Cameras.brain.activeCamera);

        // At 5.2 s both focus steps are over, so the view must be back on the player while the
        // indicator step, which does not move the camera, is current.
        rig.RunFor(2.6);
        Assert.Equal(1, secondFocused);
        Assert.Same(pointing, rig.Tutorials.currentTutorial);
        Assert.Same(rig.Cameras.playerVCam, rig.Cameras.brain.activeCamera);

        // An indicator step holds the queue until its owner ends it.
        rig.RunFor(10);
        Assert.Same(pointing, rig.Tutorials.currentTutorial);
        // Dispatching OnExecuted is how the owner reports the step as finished; the manager lets
        // go of it within the same call.
        pointing.OnExecuted.Dispatch();
        Assert.Null(rig.Tutorials.currentTutorial);
        Assert.False(rig.Tutorials.isExecuting);

        Assert.Equal(["first", "second", "pointing"], started.ConvertAll(s => s.id));
        // The first start is compared to three decimals because it happens during the enqueue. The
        // later ones get only one decimal, since they fall on whichever frame ends the hold.
        Assert.Equal(t0, started[0].at, 3);
        Assert.Equal(t0 + FocusTutorial.FocusSeconds + FocusTutorial.HoldSeconds, started[1].at, 1);
        Assert.Equal(t0 + 2 * (FocusTutorial.FocusSeconds + FocusTutorial.HoldSeconds), started[2].at, 1);
        Assert.Equal(["first", "second", "pointing"], rig.Executed);
    }

    [Fact]
    public void Aborting_the_running_focus_returns_the_view_and_starts_the_next_step_at_once()
    {
        using var rig = new Rig();
        var a = rig.Target("A", new Vector3(8f, 0f, 6f));
        var focus = new FocusTutorial(a, "focus");
        var next = new FocusTutorial(rig.Target("B", new Vector3(-8f, 0f, 6f)), "next");
        int focused = 0, ended = 0;
        focus.OnFocused.AddListener(() => focused++);
        focus.OnExecuted.AddListener(() => ended++);
        rig.Tutorials.EnqueueTutorial(focus);
        rig.Tutorials.EnqueueTutorial(next);
        // Half a second is still within the camera's first move, so OnFocused has not been
        // dispatched when the abort comes.
        rig.RunFor(0.5);

        focus.Abort();
        // A repeated abort must change nothing: ended has to stay at 1, and the step that has just
        // started must not be ended in its place.
        focus.Abort();

        Assert.Same(next, rig.Tutorials.currentTutorial);
        // Long enough for the second focus to finish, and for the aborted one to have reported its
        // focus had its routine gone on.
        rig.RunFor(5);
        // The stopped routine neither reports a focus nor takes the view from the step after it.
        Assert.Equal(0, focused);
        Assert.Equal(1, ended);
        Assert.True(next.isDone);
        Assert.Same(rig.Cameras.playerVCam, rig.Cameras.brain!.activeCamera);
    }

    // Columns: where the target stands, the height the marker should stand at (null: nothing below, no marker).
    public static TheoryData<Vector3, float?> MarkerCases() => new()
    {
        { new Vector3(6f, 0f, 5f), 0f },
        { new Vector3(-5f, 2.5f, 7f), 0f },
        { new Vector3(4f, 0.5f, -6f), 1.2f },
        { new Vector3(200f, 0f, 200f), null },
    };

    /// <summary>
    /// The second target floats at 2.5 with only the floor below, so its marker drops to 0. The
    /// third is at 0.5, inside the counter, and its marker goes up to the counter's top at 1.2. The
    /// last lies far outside the hall, where there is nothing to stand on, but the arrow still has
    /// to point to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void The_arrow_points_at_the_target_from_wherever_the_player_walks_and_the_marker_stands_on_what_is_below_it(Vector3 at, float? markerHeight)
    {
        using var rig = new Rig();
        // A counter 1.2 high under one of the targets.
        var counter = rig.game.world.CreateObject("Counter");
        counter.transform.position = new Vector3(4f, 0f, -6f);
        // The box is centred at 0.6 and is 1.2 high, so it reaches from the floor to exactly the
        // 1.2 expected for the marker.
        counter.AddComponent(new BoxCollider { size = new Vector3(1f, 1.2f, 1f), center = new Vector3(0f, 0.6f, 0f) });
        var target = rig.Target("Target", at);
        var step = new IndicatorTutorial(target, "pointing");
        var player = rig.Player;
        Assert.False(player.indicator!.enabled);

        rig.Tutorials.EnqueueTutorial(step);

        Assert.True(player.indicator.enabled);
        Assert.True(player.indicator.arrow.sceneObject.activeInHierarchy);
        // Checked before any frame has run: the arrow must be aimed as the step starts, not first
        // at the next update.
        Assert.InRange(ArrowError(player, target), 0f, 2f);
        var pointer = rig.Tutorials.pointer;
        if (markerHeight is float height)
        {
            Assert.True(pointer.sceneObject.activeInHierarchy);
            Assert.Equal(new Vector3(at.X, height, at.Z), pointer.position, new Vector3Comparer(0.001f));
            Assert.Same(target, pointer.parent);
            // The marker goes with a target that moves.
            target.position += new Vector3(1f, 0f, 0f);
            // No frame passes between the move and this check, so the marker has to follow through
            // its parent and not through an update.
            Assert.Equal(at.X + 1f, pointer.position.X, 3);
        }
        else
        {
            Assert.False(pointer.sceneObject.activeInHierarchy);
        }

        // The player is moved around the target to make the direction change. A tenth of a second
        // gives the arrow time to turn again.
        foreach (var place in new[] { new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, 12f), new Vector3(0f, 0f, 0f) })
        {
            player.transform.position = place;
            rig.RunFor(0.1);
            Assert.InRange(ArrowError(player, target), 0f, 2f);
        }

        step.OnExecuted.Dispatch();

        Assert.False(player.indicator.enabled);
        Assert.False(player.indicator.arrow.sceneObject.activeInHierarchy);
        Assert.False(pointer.sceneObject.activeInHierarchy);
        // The marker goes back under the manager when the step ends, so it no longer depends on
        // the life of the target.
        Assert.Same(rig.Tutorials.transform, pointer.parent);
    }

    [Fact]
    public void Aborting_a_waiting_indicator_leaves_the_running_one_its_arrow_and_marker()
    {
        using var rig = new Rig();
        var running = new IndicatorTutorial(rig.Target("A", new Vector3(5f, 0f, 5f)), "running");
        var waiting = new IndicatorTutorial(rig.Target("B", new Vector3(-5f, 0f, 5f)), "waiting");
        rig.Tutorials.EnqueueTutorial(running);
        rig.Tutorials.EnqueueTutorial(waiting);

        // There is one arrow and one marker for all steps. A step that never started must not
        // clear them as it is aborted, or the running step would lose its guidance.
        waiting.Abort();

        Assert.True(rig.Player.indicator!.isIndicating);
        Assert.True(rig.Tutorials.pointer.sceneObject.activeInHierarchy);
        Assert.Same(running, rig.Tutorials.currentTutorial);
        Assert.DoesNotContain("waiting", rig.Executed);

        // Aborting the step that does own the arrow and the marker has to clear both, and with the
        // queue empty nothing takes its place.
        running.Abort();
        Assert.False(rig.Player.indicator.isIndicating);
        Assert.False(rig.Tutorials.pointer.sceneObject.activeInHierarchy);
        Assert.Null(rig.Tutorials.currentTutorial);
    }

    [Fact]
    public void A_marker_whose_target_was_destroyed_is_made_again_for_the_next_step()
    {
        using var rig = new Rig();
        var doomed = rig.Target("Doomed", new Vector3(5f, 0f, 5f));
        var first = new IndicatorTutorial(doomed, "first");
        rig.Tutorials.EnqueueTutorial(first);
        // The marker is a child of the target while the step runs, so it is destroyed along with
        // it.
        rig.game.world.Destroy(doomed.sceneObject);
        rig.RunFor(0.1);

        // The step is ended after its target and marker are gone, so its clean-up has to cope with
        // destroyed objects.
        first.Abort();
        var next = rig.Target("Next", new Vector3(-4f, 0f, 3f));
        rig.Tutorials.EnqueueTutorial(new IndicatorTutorial(next, "next"));

        // The marker is read from the manager again, because the object used by the first step no
        // longer exists.
        Assert.False(rig.Tutorials.pointer.sceneObject.isDestroyed);
        Assert.True(rig.Tutorials.pointer.sceneObject.activeInHierarchy);
        Assert.Same(next, rig.Tutorials.pointer.parent);
    }

    [Fact]
    public void A_new_save_is_shown_the_first_stall_once_even_when_the_game_is_quit_halfway_through_its_lesson()
    {
        const string stall = "map1_stall_small_1";
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = GameWorld.StartLoaded(dataDir: dir))
            {
                var node = PlacedSites.Instance!.Find(stall)!.accessible!;
                // By 1.2 s the stall's lesson has started, but its camera has not reached the
                // stall. Leaving here is the awkward moment: the lesson is recorded and the node
                // is still closed.
                game.RunFor(1.2);
                var step = Assert.IsType<FocusTutorial>(TutorialManager.Instance!.currentTutorial);
                Assert.Equal(stall, step.tutorialID);
                // Recorded as it starts, before the node has even shown itself.
                Assert.Contains(stall, game.Gm.data.gameplay.tutorialExecutedList);
                Assert.False(node.isAccessible);
            }

            using var again = GameWorld.StartLoaded(dataDir: dir);
            var reopened = PlacedSites.Instance!.Find(stall)!.accessible!;
            // The lesson counts as given and will not be shown again, so the node has to be open
            // straight after loading. Otherwise the stall would stay hidden with no lesson left to
            // reveal it.
            Assert.True(reopened.isAccessible);
            again.RunFor(4);
            Assert.False(TutorialManager.Instance!.IsUnderway(stall));
            // Counts only entries equal to the stall's id, so other lessons in the list do not
            // matter, but a second showing of this one would fail.
            Assert.Single(again.Gm.data.gameplay.tutorialExecutedList, stall);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_new_save_is_led_to_the_first_stall_with_the_camera_then_the_arrow_until_it_is_bought()
    {
        using var game = GameWorld.StartLoaded();
        var stall = PlacedSites.Instance!.Find("map1_stall_small_1")!;
        var tutorials = TutorialManager.Instance!;
        var player = PlayerController.Instance!;

        // The 1.1 s covers the wait before the first lesson starts; after its focus and hold, the
        // arrow step should be current.
        game.RunFor(1.1 + FocusTutorial.FocusSeconds + FocusTutorial.HoldSeconds);

        // The arrow leads to the stall's pay pad, where the player has to stand.
        var pad = stall.unlockRegion!.transform;
        var arrow = Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
        Assert.Same(pad, arrow.target);
        Assert.True(stall.accessible!.isAccessible);
        Assert.True(player.indicator!.isIndicating);
        Assert.InRange(ArrowError(player, pad), 0f, 2f);
        Assert.True(tutorials.pointer.sceneObject.activeInHierarchy);
        Assert.Equal(new Vector3(pad.position.X, 0f, pad.position.Z), tutorials.pointer.position, new Vector3Comparer(0.001f));

        game.Gm.data.user.money = 1000;
        stall.unlockRegion!.PlayerEnter();
        // Covers the confirm time, the payment and the unlock animation, after which the stall
        // must be running.
        game.RunFor(stall.unlockRegion.confirmTime + 3);

        Assert.True(stall.isRunning);
        // Another lesson may already have followed, so the check is only that the arrow step is no
        // longer the current one.
        Assert.NotSame(arrow, tutorials.currentTutorial);
        Assert.True(arrow.isDone);
        Assert.False(tutorials.pointer.sceneObject.activeInHierarchy);
        Assert.Same(tutorials.transform, tutorials.pointer.parent);
    }

    [Fact]
    public void A_thirsty_workers_lesson_shows_the_worker_stopping_then_leads_to_the_coffee_and_back_to_the_worker()
    {
        using var rig = new ProductionRig(lessonsDone: false, scenePlayer: true, tutorials: true);
        // The coffee site is open before the worker grows thirsty, so the lesson has somewhere to
        // lead the player.
        var coffee = rig.FoodSite<CoffeeSite>(2);
        var site = rig.ProduceSite<LankaProduceWorker>(1, 10, ItemType.LankaToy);
        var worker = (LankaProduceWorker)site.produceWorkers[0];
        var tutorials = TutorialManager.Instance!;
        var executed = rig.Gm.data.gameplay.tutorialExecutedList;

        // The worker asks for its lesson once the delay has passed; the extra 0.1 s lets the step
        // start.
        rig.RunFor(FoodNeedProduceWorker.TutorialDelaySeconds + 0.1);
        var focus = Assert.IsType<FocusTutorial>(tutorials.currentTutorial);
        Assert.Same(worker.transform, focus.target);
        Assert.Contains(WorkerTutorialHook.WorkerThirsty, executed);
        // The worker keeps working while the camera travels and turns needy only when it arrives,
        // so the player sees it stop.
        Assert.True(worker.isWorking);
        rig.RunFor(FocusTutorial.FocusSeconds);
        Assert.True(worker.isNeedy);

        rig.RunFor(FocusTutorial.HoldSeconds);
        var fetch = Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
        // The coffee site is running, so the arrow leads to its output. With a site still to be
        // bought it leads to the pay pad instead.
        Assert.Same(coffee.output.transform, fetch.target);
        // Standing in the region for 1.5 s is enough to pick up food, and carrying food is what
        // turns the arrow back to the worker.
        rig.player.transform.position = coffee.region.transform.position;
        rig.RunFor(1.5);
        Assert.True(rig.player.foodContainer.count > 0);
        var serve = Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
        Assert.Same(worker.transform, serve.target);
        Assert.Same(worker.transform, rig.player.indicator!.currentTarget);

        worker.PlayerInteract();
        // The drinking time is padded on both sides, so that the serving before it and the return
        // to work after it fit in.
        rig.RunFor(0.3 + LankaProduceWorker.DrinkSeconds + 0.2);
        Assert.True(worker.isWorking);
        Assert.Null(tutorials.currentTutorial);
        Assert.False(rig.player.indicator.isIndicating);
        Assert.Single(executed, WorkerTutorialHook.WorkerThirsty);
    }

    [Fact]
    public void A_grabbo_workers_lesson_shows_the_worker_leaving_to_play_and_points_at_it_until_the_player_walks_into_it()
    {
        using var rig = new ProductionRig(lessonsDone: false, scenePlayer: true, tutorials: true);
        // An arcade has to exist first, because the worker's lesson is held back while there is
        // nowhere to play.
        rig.Arcade(2);
        var site = rig.ProduceSite<GrabboProduceWorker>(1, 100);
        var worker = (GrabboProduceWorker)site.produceWorkers[0];
        var tutorials = TutorialManager.Instance!;

        rig.RunFor(worker.lastStopDelaySeconds + 0.1);
        Assert.IsType<FocusTutorial>(tutorials.currentTutorial);
        // The worker is still at its place as the camera sets out, and goes to play only when the
        // camera has arrived.
        Assert.Equal(GrabboProduceWorker.Status.Working, worker.status);
        rig.RunFor(FocusTutorial.FocusSeconds);
        Assert.Equal(GrabboProduceWorker.Status.Playing, worker.status);

        rig.RunFor(FocusTutorial.HoldSeconds);
        var wake = Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
        Assert.Same(worker.transform, wake.target);
        Assert.Same(worker.transform, tutorials.pointer.parent);

        // Called directly in place of the player walking into the worker. It has to end the lesson
        // and send the worker back to work within the call, as no frame is run before the checks.
        worker.PlayerInteract();
        Assert.True(wake.isDone);
        Assert.Null(tutorials.currentTutorial);
        Assert.Equal(GrabboProduceWorker.Status.Working, worker.status);
    }

    [Fact]
    public void A_grabbo_workers_lesson_waits_for_an_arcade_that_can_take_the_worker()
    {
        using var rig = new ProductionRig(lessonsDone: false, scenePlayer: true, tutorials: true);
        var site = rig.ProduceSite<GrabboProduceWorker>(1, 100);
        var worker = (GrabboProduceWorker)site.produceWorkers[0];
        var tutorials = TutorialManager.Instance!;

        // The same wait starts the lesson in the test with an arcade, so a missing arcade is the
        // only reason for nothing to show here.
        rig.RunFor(worker.lastStopDelaySeconds + 0.1);
        // Nowhere to go: the worker works on, and the lesson is neither shown nor spent.
        Assert.Null(tutorials.currentTutorial);
        Assert.True(worker.isWorking);
        Assert.DoesNotContain(WorkerTutorialHook.WorkerPlayArcade, rig.Gm.data.gameplay.tutorialExecutedList);

        rig.Arcade(2);
        // The worker has to ask again after its first attempt came to nothing, so another full
        // delay is given. It is read from the worker anew, to follow the value it holds now.
        rig.RunFor(worker.lastStopDelaySeconds + 0.1);
        Assert.IsType<FocusTutorial>(tutorials.currentTutorial);
        Assert.Contains(WorkerTutorialHook.WorkerPlayArcade, rig.Gm.data.gameplay.tutorialExecutedList);
    }

    [Fact]
    public void A_thirsty_workers_lesson_waits_for_the_coffee_site_to_open_instead_of_pointing_at_a_closed_one()
    {
        const string coffee = "map1_coffee_1";
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This world only prepares a save. Its own sites were created before the changes
            // below, so these take effect when the directory is loaded again.
            using (var before = GameWorld.StartLoaded(dataDir: dir))
            {
                // Everything up to the Lanka machine bought, and every lesson given but the coffee site's and the
                // Lanka worker's.
                var gameplay = before.Gm.data.gameplay;
                foreach (var id in new[] { "map1_stall_small_1", "map1_stall_small_2", "map1_stall_big_1", "map1_packing_1", "map1_extra_worker_1", "map1_produce_lanka_1" })
                    gameplay.siteUnlockPriceMap[id] = 0;
                gameplay.fullTimeWorkerCountMap["staff_map1_line1"] = 1;
                foreach (var id in new[] { "Movement", "WorkerPlayArcade", "map1_stall_small_1", "map1_arcade_1", "map1_stall_big_1", "map1_packing_1",
                             "map1_room_upgrade", "map1_extra_worker_1", "map1_room_staff", "map1_room_hire", "map1_skates_1", "map1_produce_lanka_1" })
                    gameplay.tutorialExecutedList.Add(id);
            }

            using var game = GameWorld.StartLoaded(dataDir: dir);
            var tutorials = TutorialManager.Instance!;
            var coffeeSite = PlacedSites.Instance!.Find(coffee)!;
            // Something else holds the queue while the coffee site waits for its focus.
            var blocker = new IndicatorTutorial(PlayerController.Instance!.transform, "blocker");
            // The blocker has to be queued before any time is run; otherwise the coffee site's
            // focus would become current first.
            tutorials.EnqueueTutorial(blocker);
            game.RunFor(FoodNeedProduceWorker.TutorialDelaySeconds + 2);
            Assert.Same(blocker, tutorials.currentTutorial);
            // The worker's thirst is due by now, yet only the coffee focus waits. The worker's
            // lesson must be neither queued nor recorded while the coffee site is closed, so that
            // it can still be given later.
            var waiting = Assert.Single(tutorials.tutorialQueue);
            Assert.Equal(coffee, waiting.tutorialID);
            Assert.DoesNotContain(WorkerTutorialHook.WorkerThirsty, game.Gm.data.gameplay.tutorialExecutedList);

            blocker.OnExecuted.Dispatch();
            // With the blocker gone, the coffee site's focus plays through and opens its node, and
            // the worker's lesson follows right behind it.
            game.RunFor(FocusTutorial.FocusSeconds + FocusTutorial.HoldSeconds + 0.1);
            Assert.True(coffeeSite.accessible!.isAccessible);
            var focus = Assert.IsType<FocusTutorial>(tutorials.currentTutorial);
            Assert.Equal(WorkerTutorialHook.WorkerThirsty, focus.tutorialID);
            // The loaded game made the worker itself, so it is recognised by the component on the
            // focus target.
            Assert.IsType<LankaProduceWorker>(focus.target.sceneObject.GetComponent<ProduceWorker>());

            game.RunFor(FocusTutorial.FocusSeconds + FocusTutorial.HoldSeconds);
            var fetch = Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
            // The coffee site is open to the player but not bought yet, so the arrow leads to its
            // pay pad and not to an output with nothing to offer.
            Assert.Same(coffeeSite.unlockRegion!.transform, fetch.target);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_player_who_takes_a_minute_over_the_first_stall_still_gets_the_arcade_and_then_the_grabbo_lesson()
    {
        using var game = GameWorld.StartLoaded();
        var stall = PlacedSites.Instance!.Find("map1_stall_small_1")!;
        var arcade = PlacedSites.Instance!.Find("map1_arcade_1")!;
        var tutorials = TutorialManager.Instance!;
        var executed = game.Gm.data.gameplay.tutorialExecutedList;
        // Long enough for the Grabbo worker to want to play while the arrow to the stall holds the queue.
        game.RunFor(60);
        // After a whole minute the arrow step is still current, since only buying the stall ends
        // it. The worker's lesson must not have been used up in the meantime.
        Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
        Assert.DoesNotContain(WorkerTutorialHook.WorkerPlayArcade, executed);

        game.Gm.data.user.money = 1000;
        stall.unlockRegion!.PlayerEnter();
        game.RunFor(stall.unlockRegion.confirmTime + 2);
        // The player leaves the pad once the purchase is through, as in normal play.
        stall.unlockRegion.PlayerExit();
        // A second minute leaves room for the arcade to open and for the worker to ask again for
        // the lesson it was denied.
        game.RunFor(60);

        Assert.True(arcade.isRunning);
        Assert.Contains(WorkerTutorialHook.WorkerPlayArcade, executed);
        var wake = Assert.IsType<IndicatorTutorial>(tutorials.currentTutorial);
        var worker = Assert.IsType<GrabboProduceWorker>(wake.target.sceneObject.GetComponent<ProduceWorker>());
        // The worker may be on its way or already playing, so the check is only that it has left
        // its work.
        Assert.NotEqual(GrabboProduceWorker.Status.Working, worker.status);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance applies to each axis separately, and a difference of exactly the tolerance
    /// still counts as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that are equal within a tolerance need equal hash codes, and a hash of the
    /// components could not promise that. A constant can, at the cost of slow lookups if this were
    /// used in a hash table.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
