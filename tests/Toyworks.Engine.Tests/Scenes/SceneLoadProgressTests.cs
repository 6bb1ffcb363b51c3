/*
 * Follows one background scene load, using two events to hold its preparation callback at a known
 * point. While it is held, progress can be checked exactly; once released, progress climbs to
 * PreparedProgress and stays there until allowSceneActivation is set and a tick brings the scene
 * in.
 */
using Toyworks.Engine.Core;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Scenes;

public class SceneLoadProgressTests
{
    [Fact]
    public void A_background_load_reports_the_preparation_steps_up_to_the_prepared_mark_then_1_when_in()
    {
        var world = new World(new WorldOptions { logSink = new MemoryLogSink(), backgroundSceneLoading = true });
        using var halfway = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        world.scenes.Register(new SceneDefinition(1, "Map1", static (_, _) => { }, progress =>
        {
            progress.Report(0.5f);
            halfway.Set();
            finish.Wait();
            return null;
        }));

        var op = world.scenes.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)));
        // The tick publishes the reported 0.5, scaled so that a full preparation equals
        // PreparedProgress and not 1.
        world.Tick(TestWorld.Frame);
        Assert.Equal(0.5f * SceneLoadOperation.PreparedProgress, op.progress, 4);

        finish.Set();
        // The callback finishes at an unpredictable moment, so this polls, with a bound so that a
        // stuck load fails the test instead of hanging it.
        for (int i = 0; i < 1000 && op.progress < SceneLoadOperation.PreparedProgress; i++)
        {
            Thread.Sleep(1);
            world.Tick(TestWorld.Frame);
        }
        Assert.Equal(SceneLoadOperation.PreparedProgress, op.progress);
        Assert.False(op.isDone);

        op.allowSceneActivation = true;
        world.Tick(TestWorld.Frame);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
    }
}
