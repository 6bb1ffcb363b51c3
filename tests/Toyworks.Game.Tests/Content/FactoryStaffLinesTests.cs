/*
 * Starts factory 2 fully bought, raises both staff lines' hire level the way an upgrade does
 * (saved data, then event), lets the game run, and checks the resulting workers per line and per
 * factory.
 */
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Content;

/// <summary>A factory with two staff lines (factory 2) hires each from its own room.</summary>
public class FactoryStaffLinesTests
{
    [Fact]
    public void Each_staff_line_hires_from_its_own_room_with_its_lines_toy_and_every_hire_counts_for_idle_income()
    {
        using var game = FullyBoughtFactory.Start(SceneIndex.Map2);
        var config = ConfigManager.Instance!.gameCfg;
        var gameplay = game.Gm.data.gameplay;
        foreach (var id in new[] { "staff_map2_line1", "staff_map2_line2" })
        {
            // The level is stored before the event goes out, so anything reading it during the
            // dispatch already finds 2.
            gameplay.workerUpgradeDataMap[id].hireLevel = 2;
            GameEventManager.Instance!.OnWorkerHireUpgrade.Dispatch(config.GetUniqueID(id));
        }
        game.RunFor(3);

        var first = WorkerSpawner.For(config.GetUniqueID("staff_map2_line1"))!;
        var second = WorkerSpawner.For(config.GetUniqueID("staff_map2_line2"))!;
        Assert.NotSame(first, second);
        // Assert.Single fails unless the line has exactly one worker, so hire level 2 must give
        // one hire here, not two.
        Assert.Equal(ItemType.LankaToy, Assert.Single(first.workers).activitySign!.toy);
        Assert.Equal(ItemType.HopselToy, Assert.Single(second.workers).activitySign!.toy);
        Assert.Equal(2, WorkerSpawner.HiredCount());
        // Keyed by factory rather than by line, so one hire from each line must add up to 2 under
        // Map2.
        Assert.Equal(2, gameplay.fullTimeWorkerHiredCountMap[SceneIndex.Map2]);
        Assert.False(game.log.Contains("second WorkerSpawner"));
    }
}
