/*
 * Checks how long the game's services and scene objects live and which world the static accessors
 * reach. Two tables pair a type name with accessor delegates, one for objects that go with the
 * factory scene and one for services that outlive it, and each table drives a theory. Those tests
 * start a GameWorld, keep a reference, unload the scene or end the world, then ask the accessor
 * again. Others look for leftovers of an ended world in the next one, run two worlds on two
 * threads, or use a bare World to see how missing configuration is reported.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;
using Toyworks.Game.Sites;
using Toyworks.Game.UI;
using PlayerCharacter = Toyworks.Game.Player.Player;
using CameraController = Toyworks.Game.Player.Cameras.CameraController;
using VirtualCameraManager = Toyworks.Game.Player.Cameras.VirtualCameraManager;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Tests.Core;

public class WorldServicesTests
{
    // name, how the game reaches it
    public static readonly TheoryData<string, Func<Component?>> FactoryObjects = new()
    {
        { "GameController", () => GameController.Instance },
        { "GameEventManager", () => GameEventManager.Instance },
        { "Player", () => PlayerCharacter.Instance },
        { "VirtualCameraManager", () => VirtualCameraManager.Instance },
        { "CameraController", () => CameraController.instance },
        { "SiteManager", () => SiteManager.Instance },
        { "PlacedSites", () => PlacedSites.Instance },
        { "CustomerSpawner", () => CustomerSpawner.Instance },
    };

    // name, the service's Instance, its Existing
    public static readonly TheoryData<string, Func<Component?>, Func<Component?>> LongLivedServices = new()
    {
        { "GameManager", () => GameManager.Instance, () => GameManager.Existing },
        { "ConfigManager", () => ConfigManager.Instance, () => ConfigManager.Existing },
        { "EventGlobalManager", () => EventGlobalManager.Instance, () => EventGlobalManager.Existing },
        { "LoadingManager", () => LoadingManager.Instance, () => LoadingManager.Existing },
        { "GUIManager", () => GUIManager.Instance, () => GUIManager.Existing },
        { "AdManager", () => AdManager.Instance, () => AdManager.Existing },
        { "AppOpenAdManager", () => AppOpenAdManager.Instance, () => AppOpenAdManager.Existing },
        { "GameServices", () => GameServices.Instance, () => GameServices.Existing },
        { "AnalyticManager", () => AnalyticManager.Instance, () => AnalyticManager.Existing },
        { "RemoteConfigManager", () => RemoteConfigManager.Instance, () => RemoteConfigManager.Existing },
        { "PushNotificationManager", () => PushNotificationManager.Instance, () => PushNotificationManager.Existing },
        { "AudioAssistant", () => AudioAssistant.Instance, () => AudioAssistant.Existing },
        { "BuffManager", () => BuffManager.Instance, () => BuffManager.Existing },
        { "ExtraConditionManager", () => ExtraConditionManager.Instance, () => ExtraConditionManager.Existing },
        { "PlayScreen", () => PlayScreen.Instance, () => PlayScreen.Instance },
    };

    /// <summary>
    /// LoadedWithFollowCamera registers this index with a build action that does nothing, so
    /// loading it takes the factory away and puts nothing in its place.
    /// </summary>
    const int EmptySceneIndex = 99;

    /// <summary>A loaded factory that also carries the plain follow camera, which no shipped layout places.</summary>
    static GameWorld LoadedWithFollowCamera()
    {
        var game = GameWorld.StartLoaded();
        // Added after the load has finished, so the camera belongs to the factory scene and must
        // go when that scene unloads.
        game.world.CreateObject("FollowCamera").AddComponent<CameraController>();
        game.world.scenes.Register(new SceneDefinition(EmptySceneIndex, "Empty", (_, _) => { }));
        return game;
    }

    [Theory]
    [MemberData(nameof(FactoryObjects))]
    public void A_factory_object_is_gone_once_its_scene_unloads_and_once_its_world_ends(string name, Func<Component?> instance)
    {
        using var game = LoadedWithFollowCamera();
        // The table holds delegates, so the accessor runs here, with a world present, and not when
        // the static table is built.
        var loaded = instance();
        Assert.NotNull(loaded);
        Assert.Equal(name, loaded.GetType().Name);

        game.world.scenes.LoadScene(EmptySceneIndex);
        // Both sides are checked through the kept reference: the object itself is destroyed, and
        // the accessor no longer hands it out.
        Assert.True(loaded.isDestroyed);
        Assert.Null(instance());

        // Loading the factory again builds its own; the plain follow camera came from this test and is not rebuilt.
        game.Loading.LoadScene(SceneIndex.Map1);
        game.RunUntilLoaded();
        var reloaded = instance();
        Assert.NotSame(loaded, reloaded);
        // Null is accepted for the CameraController row alone. For "Player" a null gives name ==
        // "CameraController", which is false, and the row fails.
        Assert.True(reloaded == null ? name == "CameraController" : !reloaded.isDestroyed);

        // Ends the world by hand so that the accessor can be asked afterwards; the using still
        // disposes the game on the way out.
        game.Quit();
        Assert.Null(instance());
    }

    [Theory]
    [MemberData(nameof(LongLivedServices))]
    public void A_long_lived_service_outlives_factory_loads_and_is_gone_when_its_world_ends(string name, Func<Component?> instance, Func<Component?> existing)
    {
        // Not a using, because the world has to end in the middle of the test, before the next one
        // starts.
        var game = GameWorld.StartLoaded();
        var service = instance();
        Assert.NotNull(service);
        Assert.Equal(name, service.GetType().Name);
        // Existing must agree with Instance. PlayScreen's row passes Instance for both, so there
        // this compares the accessor with itself.
        Assert.Same(service, existing());

        game.Loading.LoadScene(SceneIndex.Map2);
        game.RunUntilLoaded();
        Assert.Same(service, instance());

        game.Dispose();
        Assert.True(service.isDestroyed);
        Assert.Null(existing());
        // With no world left, Instance must answer null too, and not build a service on demand.
        Assert.Null(instance());

        // A new world starts with its own, never the old one.
        using var next = GameWorld.StartLoaded();
        // Needed beside the next check, since NotSame alone would also pass on null.
        Assert.NotNull(instance());
        Assert.NotSame(service, instance());
    }

    [Fact]
    public void A_new_world_never_reaches_the_listeners_of_an_ended_one()
    {
        int heardByOld = 0;
        // The listener is still attached when the block ends the old world; nothing here removes
        // it.
        using (var old = GameWorld.StartLoaded())
            GameEventManager.Instance!.OnWorkerHireUpgrade.AddListener(_ => heardByOld++);

        var id = new UniqueID("worker");
        // Dispatches at three moments: between worlds, in a world that has only started, and in a
        // loaded one. The first two use ?. because there may be no hub yet; after loading there
        // must be one.
        GameEventManager.Instance?.OnWorkerHireUpgrade.Dispatch(id);
        using var next = GameWorld.Start();
        GameEventManager.Instance?.OnWorkerHireUpgrade.Dispatch(id);
        next.RunUntilLoaded();
        GameEventManager.Instance!.OnWorkerHireUpgrade.Dispatch(id);
        next.Evm.OnMoneyChange.Dispatch();

        Assert.Equal(0, heardByOld);
    }

    [Fact]
    public void Two_games_on_two_threads_each_reach_only_their_own_services()
    {
        var seen = new (GameManager own, GameManager? reached, GameEventManager? hub, GameEventManager? ownHub)[2];
        var failures = new Exception?[2];
        // Used twice by both threads. The first meeting holds them until both worlds are loaded,
        // the second keeps both worlds alive until both have read their services; without it one
        // world could be disposed while the other thread is still reading.
        using var bothLoaded = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // A for variable is shared by all its iterations, so the lambda needs a copy;
            // otherwise a thread could see a later t and write to the wrong slot.
            int slot = t;
            threads[t] = new Thread(() =>
            {
                try
                {
                    using var game = GameWorld.StartLoaded();
                    bothLoaded.SignalAndWait();
                    game.RunFor(1.0);
                    seen[slot] = (game.Gm, GameManager.Instance, GameEventManager.Instance,
                        game.world.services.Get<GameEventManager>());
                    bothLoaded.SignalAndWait();
                }
                catch (Exception e)
                {
                    // An exception that left the thread would end the test process, so it is
                    // stored and asserted after the joins.
                    failures[slot] = e;
                    // A failed thread signals no more. Leaving the barrier lets the other one
                    // pass, where it would otherwise wait forever and Join with it.
                    bothLoaded.RemoveParticipant();
                }
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();
        // Checked before the results, because a failed thread leaves its slot in seen at nulls.
        Assert.All(failures, Assert.Null);

        Assert.NotSame(seen[0].own, seen[1].own);
        for (int t = 0; t < 2; t++)
        {
            // Compares what the static accessor found on that thread with the object taken from
            // the thread's own game.
            Assert.Same(seen[t].own, seen[t].reached);
            Assert.NotNull(seen[t].hub);
            Assert.Same(seen[t].ownHub, seen[t].hub);
        }
    }

    [Fact]
    public void The_records_and_hooks_of_the_static_helpers_belong_to_their_world()
    {
        using (var old = GameWorld.Start())
        {
            // Sets static state in the old world only; the next world must show none of it,
            // although nothing here resets it.
            PopupPetOffer.Show();
            Assert.NotNull(PopupPetOffer.Instance);
            PopupRate.Show();
            AppOpenAdManager.showedFirstOpenAd = true;
            Assert.NotNull(PopupRate.Instance);
        }

        using var next = GameWorld.Start();
        Assert.Null(PopupPetOffer.Instance);
        Assert.Null(PopupRate.Instance);
        Assert.False(AppOpenAdManager.showedFirstOpenAd);
    }

    [Fact]
    public void Reading_the_configuration_in_a_bare_world_makes_nothing_and_names_the_missing_service()
    {
        var world = new World(new WorldOptions { logSink = new MemoryLogSink() });
        var region = world.CreateObject("Region").AddComponent(new Region());
        // Counted after the region is added, so a getter that created a missing manager would show
        // up as a higher count.
        int components = world.componentCount;

        var e = Assert.Throws<InvalidOperationException>(() => region.Cfg);
        Assert.Contains("ConfigManager is missing from this world", e.Message);
        Assert.Equal(components, world.componentCount);
        Assert.Null(ConfigManager.Existing);

        GameWorld.AddConfig(world);
        // The same region that failed before now finds the service, so a failed read must not be
        // remembered.
        Assert.Same(ConfigManager.Existing, region.Cfg);
    }

    [Fact]
    public void A_configuration_service_added_without_its_configuration_says_which_part_is_missing()
    {
        var world = new World(new WorldOptions { logSink = new MemoryLogSink() });
        // The exception has to come from AddComponent itself, not from a later read. Only uiConfig
        // is given, so the message must name gameCfg.
        var e = Assert.Throws<InvalidOperationException>(() =>
            world.CreateObject("ConfigManager").AddComponent(new ConfigManager { uiConfig = GameWorld.ShippedConfig.uiConfig }));
        Assert.Contains("set gameCfg", e.Message);
    }
}
