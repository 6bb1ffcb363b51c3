/*
 * Plays the trial corner through a real game world that advances in fixed steps, so results depend
 * on simulated time and not on the machine. Both tests enter through StartInTrialHall, which loads
 * a seeded save and then builds the corner into the hall. The first hands a fake joystick to the
 * game controller and lets Bot steer the player from pile to table to pad. The second leaves the
 * walker to itself and watches the door while the world ticks. Waits carry a time limit, so a
 * blocked path fails the test instead of hanging it.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Tests.Player;
using PlayerController = Toyworks.Game.Player.Player;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Tests.Content;

/// <summary>
/// The trial corner, built into the bare third hall, played headless with a stick the test pushes. The game starts
/// from a saved document that is already in that factory.
/// </summary>
public class TrialCornerTests
{
    static GameWorld StartInTrialHall()
    {
        var game = GameWorld.StartLoaded(bareHalls: true, seedStore: store =>
        {
            var data = new Toyworks.Game.Core.Save.GameData(GameWorld.StartTime);
            // The third hall is both unlocked and made current before the game reads its save, so
            // the normal start loads it without a factory change.
            data.gameplay.factoryUnlockMap[SceneIndex.Map3] = true;
            data.gameplay.currentFactory = SceneIndex.Map3;
            store.SetString("GameData", Toyworks.Game.Core.Save.SaveJson.Serialize(data));
            store.Save();
        });
        TrialCornerBuilder.BuildStandard(game.world, game.Layout(SceneIndex.Map3));
        // One step runs with the corner in place before a test looks at it.
        game.world.Tick(GameWorld.Step);
        return game;
    }

    /// <summary>
    /// Steers through the stick it is given, so that same stick must already be the game
    /// controller's joystick or the pushes move nobody.
    /// </summary>
    sealed class Bot(GameWorld game, FakeJoystick stick)
    {
        public PlayerController Player => PlayerController.Instance!;

        /// <summary>Pushes the stick toward <paramref name="target"/> until the player stands within <paramref name="near"/> of it.</summary>
        public void WalkTo(Vector3 target, float near = 0.4f, double maxSeconds = 20)
        {
            double end = game.world.time.realtimeSinceStartup + maxSeconds;
            while (true)
            {
                var root = Player.transform;
                var toTarget = target - root.position;
                // Height is left out, otherwise a target above or below the player's root might
                // never count as near.
                toTarget.Y = 0f;
                // Leaving here also keeps a zero-length vector away from Normalize below, which
                // would give NaN.
                if (toTarget.Length() <= near) break;
                if (game.world.time.realtimeSinceStartup > end)
                    throw new TimeoutException($"The player got stuck at {root.position} on the way to {target}.");
                // The player reads the stick in its own axes, which the view has turned.
                var local = Vector3.Transform(Vector3.Normalize(toTarget), Quaternion.Inverse(root.rotation));
                // With the player's Z axis turned to point along world X, a target along world X
                // gives a push of (0, 1), straight ahead.
                stick.Push(local.X, local.Z);
                game.world.Tick(GameWorld.Step);
            }
            // The stick is let go and one step run, so the last push does not carry into whatever
            // the test does next.
            stick.Release();
            game.world.Tick(GameWorld.Step);
        }

        public void WaitUntil(Func<bool> condition, double maxSeconds, string what)
        {
            double end = game.world.time.realtimeSinceStartup + maxSeconds;
            while (!condition())
            {
                if (game.world.time.realtimeSinceStartup > end) throw new TimeoutException($"Waited {maxSeconds} s for {what}.");
                game.world.Tick(GameWorld.Step);
            }
        }
    }

    [Fact]
    public void The_player_fills_the_hands_at_the_pile_empties_them_at_the_table_and_pays_off_the_pad()
    {
        using var game = StartInTrialHall();
        Assert.Equal(SceneIndex.Map3, game.Loading.CurrentSceneIndex);
        var stick = new FakeJoystick();
        GameController.Instance!.joystick = stick;
        var bot = new Bot(game, stick);
        var trial = TrialCornerBuilder.Standard;
        var hands = bot.Player.itemContainer;

        bot.WalkTo(trial.pile + new Vector3(0f, 0f, -2.2f));
        bot.WaitUntil(() => hands.count == hands.Capacity && hands.items.Count == hands.Capacity, 15, "full hands");
        // A capacity of one would let the fill and empty waits pass without showing repeated
        // pick-up.
        Assert.True(hands.Capacity > 1);

        bot.WalkTo(trial.table + new Vector3(0f, 0f, -2.2f));
        bot.WaitUntil(() => hands.count == 0, 15, "empty hands");

        var site = game.world.FindObjectOfType<TrialSite>()!;
        bot.WalkTo(trial.pad, near: 0.3f);
        bot.WaitUntil(() => site.isBought, 15, "the pad to be paid");
        Assert.Equal(200 - trial.padPrice, game.Gm.data.user.money);

        // The purchase is part of the save: the next start shows the crate, not the pad.
        game.world.Pause(true);
        var stored = Toyworks.Game.Core.Save.SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now);
        Assert.Equal(0, stored.gameplay.siteUnlockPriceMap[TrialSite.SiteId]);
    }

    [Fact]
    public void The_walker_paths_round_the_crates_and_through_the_door_which_opens_for_it_and_closes_behind()
    {
        using var game = StartInTrialHall();
        var walker = game.world.FindObjectOfType<TrialWalker>()!;
        var door = game.world.FindObjectOfType<AutoDoor>()!;
        bool sawOpen = false;
        double end = game.world.time.realtimeSinceStartup + 30;
        while (walker.trips < 1 && game.world.time.realtimeSinceStartup < end)
        {
            game.world.Tick(GameWorld.Step);
            // The opening is brief, so it is sampled after every step and remembered; at the end
            // of the trip the door may be shut again.
            sawOpen |= door.IsOpen;
        }
        Assert.Equal(1, walker.trips);
        Assert.True(sawOpen);
        var inside = walker.pointB.position - walker.transform.position;
        // The trip must be counted at point B itself, within 0.5 on the floor plane.
        Assert.InRange(new Vector2(inside.X, inside.Z).Length(), 0f, 0.5f);
        game.RunFor(1);
        Assert.False(door.IsOpen);
    }
}
