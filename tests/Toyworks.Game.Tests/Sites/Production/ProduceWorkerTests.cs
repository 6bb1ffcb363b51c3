/*
 * Follows the workers through their breaks. Lanka and Hopsel workers stop out of need and resume
 * after coffee or a carrot from the player or staff; Grabbo workers leave for the arcade, where
 * one plays and others wait, until a touch or a lock sends them back. Breaks start after a
 * randomly drawn delay, so tests either run for lastStopDelaySeconds or stop the worker directly.
 * ProductionRig lets walks end at once, which is why positions can be compared right after a stop.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Tests.Sites.Production;

public sealed class ProduceWorkerTests
{
    // Columns: the line, the item it wants, seconds it eats or drinks.
    public static readonly TheoryData<string, ItemType, float> NeedyLines = new()
    {
        { nameof(LankaProduceWorker), ItemType.Coffee, LankaProduceWorker.DrinkSeconds },
        { nameof(HopselProduceWorker), ItemType.Carrot, HopselProduceWorker.EatSeconds },
    };

    /// <summary>
    /// The room for 100 toys keeps a full output from pausing the machine, so a standstill here
    /// comes from the worker. A name other than LankaProduceWorker gives a Hopsel line.
    /// </summary>
    static ProduceSite NeedySite(ProductionRig rig, string line) =>
        line == nameof(LankaProduceWorker)
            ? rig.ProduceSite<LankaProduceWorker>(1, 100, ItemType.LankaToy)
            : rig.ProduceSite<HopselProduceWorker>(1, 100, ItemType.HopselToy);

    [Theory]
    [MemberData(nameof(NeedyLines))]
    public void A_needy_worker_stops_after_its_drawn_delay_and_works_again_after_the_players_item(string line, ItemType food, float consumeSeconds)
    {
        using var rig = new ProductionRig();
        var site = NeedySite(rig, line);
        var worker = (FoodNeedProduceWorker)site.produceWorkers[0];
        // The delay was drawn when the site was built. It is random, so the test checks its range
        // and then times the run by the drawn value.
        float delay = worker.lastStopDelaySeconds;
        var range = rig.Config.staffConfig.workerStopWorkingTimeMap[worker.workerType];
        Assert.InRange(delay, range.min, range.max);

        rig.RunFor(delay - 0.1);
        Assert.True(worker.isWorking);
        rig.RunFor(0.2);
        Assert.True(worker.isNeedy);
        Assert.True(worker.interactable);
        Assert.Equal(food, worker.foodRequire!.shownItem);
        Assert.False(site.produceMachine.isRunning);

        // A touch with an empty tray must change nothing: the worker stays needy.
        worker.PlayerInteract();
        Assert.True(worker.isNeedy);

        rig.rig.Carry(food, 2, food: true);
        worker.PlayerInteract();
        // The second touch finds the worker already consuming and must not take another item, so
        // the tray goes from 2 to 1 and not to 0.
        worker.PlayerInteract();
        Assert.True(worker.isConsuming);
        Assert.Equal(1, rig.player.foodContainer.count);

        // Ends 0.1 s before the 0.25 s hand-over and the consuming are done; the next 0.2 s ends
        // 0.1 s after. The sign over the worker must be gone before work resumes.
        rig.RunFor(0.25 + consumeSeconds - 0.1);
        Assert.False(worker.isWorking);
        Assert.Equal(ItemType.None, worker.foodRequire.shownItem);
        rig.RunFor(0.2);
        Assert.True(worker.isWorking);
        Assert.False(worker.isConsuming);
        Assert.False(worker.interactable);
        Assert.True(site.produceMachine.isRunning);
    }

    [Theory]
    [MemberData(nameof(NeedyLines))]
    public void Staff_serve_a_needy_worker_once_and_keep_their_item_while_it_is_busy(string line, ItemType food, float consumeSeconds)
    {
        using var rig = new ProductionRig();
        var site = NeedySite(rig, line);
        var worker = (FoodNeedProduceWorker)site.produceWorkers[0];
        var staff = rig.StaffHands(food, 2);

        // A worker that is not needy refuses the item, and the refusal must leave both items in
        // the staff's hands.
        Assert.False(worker.TryGetFood(staff));
        Assert.Equal(2, staff.count);

        worker.ForceStopWorking();
        // Goes through the method of each worker type, while the refusals before and after use the
        // shared TryGetFood, so both ways in must agree on the worker's state.
        bool served = worker is LankaProduceWorker lanka ? lanka.TryGetCoffee(staff) : ((HopselProduceWorker)worker).TryGetCarrot(staff);
        Assert.True(served);
        Assert.False(worker.TryGetFood(staff));
        Assert.Equal(1, staff.count);

        rig.RunFor(0.3 + consumeSeconds);
        Assert.True(worker.isWorking);
    }

    [Theory]
    [MemberData(nameof(NeedyLines))]
    public void A_worker_that_stops_calls_out_from_where_it_stands(string line, ItemType food, float consumeSeconds)
    {
        // The shared rows carry three columns, so the method has to accept all of them even though
        // only the line matters here.
        _ = (food, consumeSeconds);
        using var rig = new ProductionRig();
        var worker = (FoodNeedProduceWorker)NeedySite(rig, line).produceWorkers[0];
        // Reuses the player's listener if there is one, because the expected volume is worked out
        // from this listener's position.
        var ears = rig.player.sceneObject.GetComponent<Engine.Audio.AudioListener>() ?? rig.player.sceneObject.AddComponent<Engine.Audio.AudioListener>();

        worker.ForceStopWorking();

        var audio = rig.world.audio;
        Assert.True(audio.TryGetNewestVoice(out var voice));
        Assert.Equal(nameof(Toyworks.Game.Services.TypeSound.WorkerIdle), voice.clip.name);
        Assert.Same(worker.sfx3D!.source, voice.source);
        Assert.Equal(1f, voice.source.spatialBlend);
        Assert.Same(ears, audio.listener);
        float distance = Vector3.Distance(worker.transform.position, ears.transform.position);
        // The expected volume is the distance attenuation times the source's own volume. No time
        // is run after the stop, so the distance is the one at which the call was started.
        Assert.Equal(Engine.Audio.AudioSystem.Attenuation(distance, voice.source.minDistance, voice.source.maxDistance) * voice.source.volume, voice.volume, 4);
    }

    [Fact]
    public void Without_a_tutorial_system_the_thirst_lesson_counts_as_given_and_stops_the_worker_after_three_seconds()
    {
        using var rig = new ProductionRig(lessonsDone: false);
        var site = rig.ProduceSite<LankaProduceWorker>(1, 10, ItemType.LankaToy);
        var worker = (LankaProduceWorker)site.produceWorkers[0];

        // Checks at 2.9 s and 3.1 s enclose the 3 s stop, which replaces the random delay while
        // the lesson has not been given.
        rig.RunFor(2.9);
        Assert.True(worker.isWorking);
        rig.RunFor(0.2);
        Assert.True(worker.isNeedy);
        Assert.Contains(WorkerTutorialHook.WorkerThirsty, rig.Gm.data.gameplay.tutorialExecutedList);
    }

    [Fact]
    public void A_grabbo_worker_goes_to_play_and_comes_back_when_touched()
    {
        using var rig = new ProductionRig(lessonsDone: false);
        var arcade = rig.Arcade(2);
        var site = rig.ProduceSite<GrabboProduceWorker>(1, 100);
        var worker = (GrabboProduceWorker)site.produceWorkers[0];
        Assert.True(worker.isWorking);

        // Runs just past the drawn delay, so the worker leaves by itself and not through a direct
        // StopWorking.
        rig.RunFor(worker.lastStopDelaySeconds + 0.1);

        Assert.Equal(GrabboProduceWorker.Status.Playing, worker.status);
        Assert.Same(worker, arcade.playingWorker);
        Assert.False(worker.isWorking);
        Assert.True(worker.interactable);
        Assert.True(worker.produceWorkerNotif!.isShown);
        Assert.Equal(arcade.playingTrans.position, worker.transform.position);
        Assert.False(site.produceMachine.isRunning);
        Assert.Contains(WorkerTutorialHook.WorkerPlayArcade, rig.Gm.data.gameplay.tutorialExecutedList);

        // The touch undoes the whole trip in one call: place, status, sign, arcade seat and
        // machine are all checked with no time run.
        worker.PlayerInteract();

        Assert.Equal(GrabboProduceWorker.Status.Working, worker.status);
        Assert.Null(arcade.playingWorker);
        Assert.True(worker.isWorking);
        Assert.False(worker.produceWorkerNotif.isShown);
        Assert.Equal(worker.workingTrans.position, worker.transform.position);
        Assert.True(site.produceMachine.isRunning);
    }

    [Fact]
    public void The_second_grabbo_worker_waits_at_the_first_place_and_locking_sends_both_back()
    {
        using var rig = new ProductionRig();
        var arcade = rig.Arcade(2);
        var site = rig.ProduceSite<GrabboProduceWorker>(2, 10);
        var first = (GrabboProduceWorker)site.produceWorkers[0];
        var second = (GrabboProduceWorker)site.produceWorkers[1];

        // The order matters: the first to stop gets the machine, and the second finds it taken and
        // gets waiting place 0.
        first.StopWorking();
        second.StopWorking();

        Assert.Same(first, arcade.playingWorker);
        Assert.Equal(GrabboProduceWorker.Status.Idle, second.status);
        Assert.Equal(0, second.idlePlaceIndex);
        Assert.Equal(arcade.idleTrans[0].position, second.transform.position);

        rig.Gm.data.gameplay.isArcadeLocked = true;
        // The flag is already set when the event goes out. Both workers must be back at work when
        // Dispatch returns, without running any time.
        rig.rig.game.Evm.OnArcadeLocked.Dispatch();

        Assert.True(first.isWorking);
        Assert.True(second.isWorking);
        Assert.Null(arcade.playingWorker);
        Assert.Empty(arcade.idleWorkers);
        // With the arcade locked, a request to stop leaves the worker working.
        first.StopWorking();
        Assert.True(first.isWorking);
        rig.RunFor(2);
        Assert.True(arcade.locked!.activeSelf);
    }

    [Fact]
    public void A_newcomer_takes_the_waiting_place_left_free_instead_of_joining_someone_elses()
    {
        using var rig = new ProductionRig();
        var arcade = rig.Arcade(2);
        var site = rig.ProduceSite<GrabboProduceWorker>(4, 10);
        var w = site.produceWorkers;
        // The first worker plays, the second waits at place 0 and the third at place 1; the fourth
        // is still working.
        for (int i = 0; i < 3; i++) ((GrabboProduceWorker)w[i]).StopWorking();
        var a = (GrabboProduceWorker)w[1];
        var b = (GrabboProduceWorker)w[2];
        Assert.Equal(1, b.idlePlaceIndex);

        // Frees place 0 while place 1 stays taken. One worker is now waiting, so using the number
        // waiting as the next index would give 1 and put the newcomer on top of the third worker.
        a.PlayerInteract();
        var c = (GrabboProduceWorker)w[3];
        c.StopWorking();

        Assert.Equal(0, c.idlePlaceIndex);
        Assert.Equal(1, b.idlePlaceIndex);
    }

    [Fact]
    public void A_grabbo_worker_with_every_arcade_full_keeps_working_and_tries_again_later()
    {
        using var rig = new ProductionRig();
        // Without waiting places the arcade has room for the player at the machine only, so one
        // worker fills it.
        rig.Arcade(0);
        var site = rig.ProduceSite<GrabboProduceWorker>(2, 10);
        var first = (GrabboProduceWorker)site.produceWorkers[0];
        var second = (GrabboProduceWorker)site.produceWorkers[1];
        first.StopWorking();

        second.StopWorking();

        Assert.True(second.isWorking);
        Assert.False(second.interactable);
        // A positive delay must be in place, which is what makes the worker try again later.
        Assert.True(second.lastStopDelaySeconds > 0f);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    public void Every_fifth_touch_offers_to_lock_the_arcade(int touchesBefore, bool offered)
    {
        using var rig = new ProductionRig();
        rig.Arcade(1);
        // The stand-in takes the place of the panel system's own offer.
        rig.world.Destroy(rig.world.FindObjectOfType<Toyworks.Game.UI.ArcadeLockOffer>()!);
        var offer = rig.world.CreateObject("Offer").AddComponent(new FakeArcadeLockOffer());
        var site = rig.ProduceSite<GrabboProduceWorker>(1, 10);
        rig.RunFor(0.02);
        var worker = (GrabboProduceWorker)site.produceWorkers[0];
        worker.StopWorking();

        // Sets the counter as it stands before the touch: 5 and 10 bring the offer, 4 does not.
        rig.player.workerInteractCount = touchesBefore;
        worker.PlayerInteract();
        Assert.Equal(offered ? 1 : 0, offer.shown);

        // A second trip and touch must leave the count unchanged in all three cases.
        worker.StopWorking();
        worker.PlayerInteract();
        Assert.Equal(offered ? 1 : 0, offer.shown);
    }
}
