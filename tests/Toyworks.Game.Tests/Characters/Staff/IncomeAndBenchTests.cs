/*
 * Checks what hired staff bring in: idle income worked out from stalls and workers, a full-time
 * worker that supplies a stall unaided, and a bench whose extra worker joins a machine. The first
 * two tests use a SalesRig and set the hire level in the save data before they add a
 * WorkerSpawner, which hires by that level. The bench test starts a game twice on one save folder,
 * so the second start has to rebuild from what the first one left behind.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Tests.Sites.Sales;

namespace Toyworks.Game.Tests.Characters.Staff;

public sealed class IncomeAndBenchTests
{
    [Fact]
    public void Idle_income_per_minute_is_counted_from_the_running_stalls_and_the_hired_staff()
    {
        using var rig = new SalesRig();
        var game = rig.game;
        var gameplay = game.Gm.data.gameplay;
        rig.Stall(at: new Vector3(-6f, 0f, 10f));
        rig.Stall(big: true, at: new Vector3(4f, 0f, 10f));
        // The stalls get a second of game time before the counts are read; each size has its own
        // map, and no worker is hired yet.
        rig.RunFor(1.0);
        Assert.Equal(1, gameplay.unlockedSmallStallSiteCountMap[SceneIndex.Map1]);
        Assert.Equal(1, gameplay.unlockedBigStallSiteCountMap[SceneIndex.Map1]);
        Assert.Equal(0, gameplay.fullTimeWorkerHiredCountMap[SceneIndex.Map1]);

        var line = ConfigManager.Instance!.gameCfg.GetUniqueID("staff_map1_line1");
        gameplay.workerUpgradeDataMap[line.id].hireLevel = 3;
        var spawnerObj = rig.world.CreateObject("Spawner");
        spawnerObj.AddComponent(new WorkerSpawner
        {
            workerTemplate = StaffPrefab.FullTimeTemplate(TaskType.ProduceToStall, ItemType.GrabboToy),
            workerID = line,
            spawnTrans = spawnerObj.transform,
        });
        // No time has run since the spawner was added, so the hired count is in place at once.
        Assert.Equal(2, gameplay.fullTimeWorkerHiredCountMap[SceneIndex.Map1]);
        // Earning starts now; a minute later it has earned a minute of two staffed places.
        game.clock.Advance(TimeSpan.FromMinutes(1));
        float perSecond = ConfigManager.Instance.gameCfg.extraIncomeConfig.idleIncomeMultiplier;
        // The factor 2 matches both the two stalls and the two hired workers, and 60 is the minute
        // that the clock was advanced. The expected value rounds halves to the even number, so 2.5
        // would become 2.
        Assert.Equal((int)MathF.Round(perSecond * 2 * 60, MidpointRounding.ToEven), game.Gm.GetIdleIncome(SceneIndex.Map1));
        // Keeps the comparison above from passing on 0 == 0, which a very small multiplier would
        // allow through rounding.
        Assert.True(game.Gm.GetIdleIncome(SceneIndex.Map1) > 0);
    }

    [Fact]
    public void A_hired_full_time_worker_carries_toys_from_the_machine_to_the_stall_on_its_own()
    {
        using var rig = new SalesRig();
        var floor = rig.world.CreateObject("Floor").transform;
        var machine = Toyworks.Game.Sites.Models.ProduceSiteBuilder.Build(floor, "Machine", new Vector3(-6f, 0f, 0f), Quaternion.Identity,
            new Toyworks.Game.Sites.Models.ProduceSiteOptions());
        var stall = rig.Stall(at: new Vector3(6f, 0f, 0f));
        var line = ConfigManager.Instance!.gameCfg.GetUniqueID("staff_map1_line1");
        rig.game.Gm.data.gameplay.workerUpgradeDataMap[line.id].hireLevel = 2;
        var spawnerObj = rig.world.CreateObject("Spawner");
        spawnerObj.transform.position = new Vector3(0f, 0f, 4f);
        var spawner = spawnerObj.AddComponent(new WorkerSpawner
        {
            workerTemplate = StaffPrefab.FullTimeTemplate(TaskType.ProduceToStall, ItemType.GrabboToy),
            workerID = line,
            spawnTrans = spawnerObj.transform,
        });
        // Assert.Single also hands back the worker, which is there as soon as the spawner has been
        // added.
        var worker = Assert.Single(spawner.workers);
        bool carried = false;
        // The flag stays true once the worker has held something, so emptying its hands at the
        // stall does not clear it.
        worker.itemContainer.OnQuantityChange.AddListener(() => carried |= worker.itemContainer.count > 0);

        rig.RunFor(40.0);

        Assert.True(carried, "the worker never took a toy");
        // A toy that reached the stall may already have been sold within the 40 s, so money in the
        // stall counts as proof too.
        Assert.True(stall.itemContainer.count > 0 || stall.moneyContainer.GetValue() > 0, "no toy reached the stall");
        Assert.True(machine.isRunning);
    }

    /// <summary>
    /// Both starts build the same hall through this method. The id "bench" has to be the same each
    /// time, since the second start finds the bought bench under it, and the price of 10 matches
    /// the one passed to ConfigureSite.
    /// </summary>
    static (Toyworks.Game.Sites.ProduceSite machine, Toyworks.Game.Sites.ExtraProduceWorkerSite bench) BuildBench(Toyworks.Game.Tests.Sites.SiteRig rig)
    {
        var floor = rig.game.world.CreateObject("Floor").transform;
        var machine = Toyworks.Game.Sites.Models.ProduceSiteBuilder.Build(floor, "Machine", Vector3.Zero, Quaternion.Identity,
            new Toyworks.Game.Sites.Models.ProduceSiteOptions { line = Toyworks.Game.Items.Models.ToyLineKind.Lanka });
        var id = rig.Id("bench");
        var bench = Toyworks.Game.Sites.Models.ExtraWorkerBenchBuilder.Build(floor, "Bench", new Vector3(0f, 0f, 6f), Quaternion.Identity,
            new Toyworks.Game.Sites.Models.ExtraWorkerBenchOptions
            {
                uniqueID = id,
                unlockable = true,
                unlockPrice = 10,
                produceSite = machine,
                line = Toyworks.Game.Items.Models.ToyLineKind.Lanka,
            });
        return (machine, bench);
    }

    [Fact]
    public void A_bench_is_counted_once_when_bought_and_its_worker_joins_the_machine_at_every_start()
    {
        // A new name for each run keeps save data from an earlier run out of the first start.
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            BenchRuns(dir);
        }
        finally
        {
            // Runs after a failed check as well. BenchRuns has disposed both rigs by then, so the
            // folder is deleted after the games have ended.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    static void BenchRuns(string dir)
    {
        const string eventName = "UnlockExtraProduceWorker_Map1";
        // The block ends the first game before the second one opens the same folder.
        using (var rig = new Toyworks.Game.Tests.Sites.SiteRig(dir))
        {
            rig.ConfigureSite("bench", 10);
            var (machine, bench) = BuildBench(rig);
            rig.Frame();
            // The machine has one worker of its own, so the 2 checked after the purchase includes
            // the one from the bench.
            Assert.Single(machine.produceWorkers);

            // Exactly the price, so the purchase can go through once.
            rig.game.Gm.data.user.money = 10;
            bench.unlockRegion!.PlayerEnter();
            // The player has to stay in the region for the confirmation time; the 3 s after it
            // leave room for the payment and the unlocking.
            rig.RunFor(Toyworks.Game.Tests.Sites.SiteRig.ConfirmSeconds + 3.0);
            bench.unlockRegion.PlayerExit();

            Assert.True(bench.isRunning);
            Assert.Equal(2, machine.produceWorkers.Count);
            Assert.True(bench.worker.isInited);
            Assert.Equal(1, rig.Gameplay.extraProduceWorkerCountMap[SceneIndex.Map1]);
            var logged = rig.Events(eventName);
            Assert.Single(logged);
            Assert.Equal(new Toyworks.Game.Services.AnalyticManager.Parameter("count", "1"), logged[0].parameters[0]);
        }
        using (var again = new Toyworks.Game.Tests.Sites.SiteRig(dir))
        {
            again.ConfigureSite("bench", 10);
            var (machine, bench) = BuildBench(again);
            again.Frame();
            Assert.True(bench.isRunning);
            Assert.Equal(2, machine.produceWorkers.Count);
            // Still 1 after the restart: the bench brings its worker back to the machine without
            // being counted or logged a second time.
            Assert.Equal(1, again.Gameplay.extraProduceWorkerCountMap[SceneIndex.Map1]);
            Assert.Empty(again.Events(eventName));
        }
    }
}
