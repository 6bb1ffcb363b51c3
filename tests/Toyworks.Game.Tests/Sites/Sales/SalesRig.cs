using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.Tests.Player;

namespace Toyworks.Game.Tests.Sites.Sales;

/// <summary>
/// A loaded factory with the test player, a site registry, and packing tables and stalls built by the game's own
/// builders at spots the test picks. The rig's packing record is its own copy, so a packing time set here changes
/// only this world.
/// </summary>
public sealed class SalesRig : IDisposable
{
    public readonly PlayerRig rig;
    public readonly SiteManager sites;

    public SalesRig()
    {
        rig = new PlayerRig(new Vector3(0f, 0f, -20f));
        Config.packingConfig = GameWorld.Copy(Config.packingConfig);
        game.RemoveService<SiteManager>();
        sites = world.CreateObject("SiteManager").AddComponent<SiteManager>();
    }

    public World world => rig.world;
    public GameWorld game => rig.game;
    public Toyworks.Game.Player.Player player => rig.player;
    public Toyworks.Game.Core.Config.GameConfig Config => ConfigManager.Instance!.gameCfg;

    public float PackingTime
    {
        get => Config.packingConfig.packingTime;
        set => Config.packingConfig.packingTime = value;
    }

    public float GiveInterval => Config.playerConfig.giveItemToContainerInterval;

    public PackingSite Packing(int inputLayers = 4, int outputLayers = 4, int toysBefore = 0, Vector3? at = null)
    {
        var root = world.CreateObject("Floor").transform;
        return PackingSiteBuilder.Build(root, "Packing", at ?? new Vector3(0f, 0f, 10f), Quaternion.Identity,
            new PackingSiteOptions
            {
                inputLayers = inputLayers,
                outputLayers = outputLayers,
                // Toys already on the table when the site starts: a cycle begins at the moment of creation.
                beforeSite = obj =>
                {
                    var input = obj.GetComponentInChildren<StaticItemContainer>()!;
                    for (int i = 0; i < toysBefore; i++)
                        input.AddItem(ItemUtils.SpawnItem(ItemType.GrabboToy, input.transform.position, Quaternion.Identity), new MoveOption { duration = 0f });
                },
            });
    }

    public StallSite Stall(bool big = false, Vector3? at = null) =>
        StallSiteBuilder.Build(world.CreateObject("Floor").transform, big ? "BigStall" : "SmallStall", at ?? new Vector3(0f, 0f, 10f), Quaternion.Identity,
            new StallSiteOptions { big = big });

    public void RunFor(double seconds) => game.RunFor(seconds);

    /// <summary>Real seconds since the world started; the sites' delays run on real time.</summary>
    public double Now => world.time.realtimeSinceStartup;

    public void RunUntil(double realtime)
    {
        while (Now < realtime) world.Tick(GameWorld.Step);
    }

    public void Carry(ItemType kind, int count) => rig.Carry(kind, count);

    public void Dispose()
    {
        rig.Dispose();
    }
}
