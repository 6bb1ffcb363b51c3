using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

public class WelcomeBackProbe
{
    [Fact]
    public void Probe()
    {
        string doc = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Panels", "played-save.json"));
        using var game = GameWorld.StartLoaded(seedStore: store =>
        {
            store.SetString("GameData", doc);
            store.Save();
        });
        var g = game.Gm.data.gameplay;
        Assert.Fail($"away {game.Gm.awaySeconds} idle {game.Gm.GetIdleIncome(SceneIndex.Map1)} small {g.unlockedSmallStallSiteCountMap[SceneIndex.Map1]} workers {g.fullTimeWorkerHiredCountMap[SceneIndex.Map1]} last {g.lastTimeInFactoryMap[SceneIndex.Map1]} popups {string.Join(",", game.world.services.Get<GUIManager>()!.showingPopups.Select(p => p.GetId()))}");
    }
}
