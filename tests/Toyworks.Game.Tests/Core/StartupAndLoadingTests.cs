/*
 * Covers how the game starts, waits for an app-open advertisement, changes factories, restores a
 * save and manages its singleton services. The loading tests start a world at time zero and
 * compare its clock with narrow ranges, which shows whether the advertisement wait was skipped,
 * cut short or run to its limit. Tests that need an advertisement source attach it through
 * StartWithAds before the first step. The last two tests build a bare world with a service of
 * their own, to check the singleton rules without the game.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Services;
using Toyworks.Game.Tests.Services;

namespace Toyworks.Game.Tests.Core;

public class StartupAndLoadingTests
{
    [Fact]
    public void The_every_second_tick_fires_at_once_then_once_per_game_second()
    {
        using var game = GameWorld.Start();
        int ticks = 0;
        void Count() => ticks++;
        game.Evm.OnEverySecondTick.AddListener(Count);
        game.world.timeScale(1f);

        // The hub started its tick before this listener came; count from the next one.
        game.RunFor(0.5);
        Assert.Equal(1, ticks);
        // Ticks fall at about 0, 1 and 2 game seconds, so 2.5 s of running gives three.
        game.RunFor(2.0);
        Assert.Equal(3, ticks);

        game.world.time.timeScale = 0.5f;
        // RunFor counts unscaled seconds: two of them at half speed take game time from 2.5 to
        // 3.5, which passes just the tick at 3.
        game.RunFor(2.0);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void With_ads_off_the_factory_opens_without_waiting_for_an_app_open_ad()
    {
        using var game = GameWorld.Start(noAds: true);
        game.RunUntilLoaded();
        // The upper bound leaves room for a few loading steps but not for any advertisement wait.
        Assert.InRange(game.world.time.realtimeSinceStartup, 0.0, 0.2);
        Assert.Equal(SceneIndex.Map1, game.Loading.CurrentSceneIndex);
        Assert.NotNull(GameController.Instance);
        Assert.Equal("Map1", game.world.scenes.activeScene.name);
    }

    /// <summary>
    /// The world comes back without having been stepped, so the times a test reads are counted from
    /// the very start of loading. A null source stands for a platform that has no such
    /// advertisements.
    /// </summary>
    static GameWorld StartWithAds(IAppOpenAdSource? source)
    {
        var game = GameWorld.Start(noAds: false);
        // The ad manager starts the app-open advertisements before the first frame, so the source is in time here.
        AppOpenAdManager.Instance!.source = source;
        return game;
    }

    [Fact]
    public void With_ads_on_but_no_app_open_ad_source_the_factory_opens_without_waiting()
    {
        using var game = StartWithAds(source: null);
        game.RunUntilLoaded();
        Assert.InRange(game.world.time.realtimeSinceStartup, 0.0, 0.2);
        // The flag is set although nothing was shown; it marks the first advertisement step as
        // over.
        Assert.True(AppOpenAdManager.showedFirstOpenAd);
    }

    [Fact]
    public void An_app_open_ad_that_never_answers_holds_the_loading_screen_six_seconds_with_the_bar_at_the_prepared_mark()
    {
        var source = new HeldAppOpenAdSource();
        using var game = StartWithAds(source);
        // This stops half a second before the six-second limit, while the screen must still be
        // waiting.
        game.RunFor(5.5);
        Assert.True(game.Loading.isLoading);
        var loading = game.world.FindObjectOfType<UI.UILoading>()!;
        Assert.True(loading.root.sceneObject.activeInHierarchy);
        // The scene is prepared, so the bar stands at the preparation's share rather than at nothing.
        Assert.Equal(Engine.Scenes.SceneLoadOperation.PreparedProgress, loading.progressBar.value, 3);
        game.RunUntilLoaded();
        Assert.InRange(game.world.time.realtimeSinceStartup, 6.0, 6.2);
        // The screen is hidden by now, so the search has to include inactive objects.
        Assert.False(game.world.FindObjectOfType<UI.UILoading>(includeInactive: true)!.root.sceneObject.activeInHierarchy);
        Assert.Equal(0, source.shown);
    }

    [Fact]
    public void The_loading_screen_stops_waiting_as_soon_as_an_app_open_ad_arrives_and_shows_it()
    {
        var source = new HeldAppOpenAdSource();
        using var game = StartWithAds(source);
        game.RunFor(1.5);
        Assert.True(game.Loading.isLoading);
        // The answer comes at 1.5 s, and loading must finish within 0.2 s of it instead of running
        // on to six seconds.
        source.Answer(loaded: true);
        game.RunUntilLoaded();
        Assert.InRange(game.world.time.realtimeSinceStartup, 1.5, 1.7);
        Assert.Equal(1, source.shown);
        Assert.True(AppOpenAdManager.showedFirstOpenAd);
    }

    [Fact]
    public void The_loading_screen_stops_waiting_once_every_start_up_load_cycle_came_back_empty()
    {
        // Every load fails at once: six cycles over the three tiers, half a second apart, then the wait is over.
        var source = new HeldAppOpenAdSource { failAtOnce = true };
        using var game = StartWithAds(source);
        game.RunUntilLoaded();
        // Six cycles over three tiers make 18 requests. Six cycles have five gaps of 0.5 s between
        // them, hence the lower bound of 2.5 s below.
        Assert.Equal(18, source.requests.Count);
        Assert.InRange(game.world.time.realtimeSinceStartup, 2.5, 3.6);
        Assert.Equal(0, source.shown);
        Assert.True(AppOpenAdManager.showedFirstOpenAd);
    }

    [Fact]
    public void Switching_factories_keeps_the_play_screen_under_the_loading_screen_and_back_after_any_load()
    {
        using var game = GameWorld.StartLoaded();
        // The reference is kept to prove later that the same screen object returns, not a newly
        // made one.
        var screen = UI.PlayScreen.Instance!;
        var loading = game.world.FindObjectOfType<UI.UILoading>(includeInactive: true)!;
        Assert.True(screen.root.sceneObject.activeInHierarchy);
        Assert.Equal("Background", AudioAssistant.Instance!.currentTrack);

        // Map2 has no after-load action: before, the heads-up display hidden by the load never came back.
        game.Loading.LoadScene(SceneIndex.Map2);
        // A single step is enough to put the loading screen up but not to finish the load.
        game.world.Tick(GameWorld.Step);
        Assert.True(loading.root.sceneObject.activeInHierarchy);
        game.RunUntilLoaded();
        Assert.False(loading.root.sceneObject.activeInHierarchy);
        Assert.True(screen.root.sceneObject.activeInHierarchy);
        Assert.Same(screen, UI.GUIManager.Instance!.GetCurrentScreen());

        game.Loading.LoadScene(SceneIndex.Map1);
        game.RunUntilLoaded();
        Assert.True(screen.root.sceneObject.activeInHierarchy);
        // After two changes the stack must still hold one screen; pushing it again on every load
        // would make it grow.
        Assert.Single(UI.GUIManager.Instance!.screenStack);
    }

    [Fact]
    public void The_current_factory_is_recorded_when_loading_begins_so_a_save_mid_load_keeps_it()
    {
        using var game = GameWorld.StartLoaded();
        game.Loading.LoadScene(SceneIndex.Map3);
        // One step begins the load without completing it, so the pause below saves in the middle.
        game.world.Tick(GameWorld.Step);
        game.world.Pause(true);
        var stored = SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now);
        Assert.Equal(SceneIndex.Map3, stored.gameplay.currentFactory);
    }

    [Fact]
    public void Saved_boosts_are_resumed_when_the_factory_has_loaded()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The boosts are written into the live data and reach the directory when this world is
            // disposed at the end of the block. Productivity is left unset to show that a boost
            // without time stays off.
            using (var first = GameWorld.StartLoaded(dir))
            {
                first.Gm.data.gameplay.remainDoubleIncomeBuffTime = 40;
                first.Gm.data.gameplay.remainPatinBuffTime = 7;
            }
            using var second = GameWorld.StartLoaded(dir);
            var buffs = Toyworks.Game.Progression.BuffManager.Instance!;
            var reporter = UI.PlayScreen.Instance!.BuffReporter;
            // The remaining times are read straight after the load, before a second of boost has
            // been used up.
            Assert.Equal(40, reporter.Remain(Toyworks.Game.Progression.BuffKind.DoubleIncome));
            Assert.Equal(0, reporter.Remain(Toyworks.Game.Progression.BuffKind.ProductivityBoost));
            Assert.Equal(7, reporter.Remain(Toyworks.Game.Progression.BuffKind.Patin));
            Assert.True(buffs.IsIncomeDoubled);
            Assert.False(buffs.IsProductivityBoosted);
            Assert.True(buffs.HasPatin);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_stored_text_that_is_not_a_saved_game_is_kept_aside_and_a_new_game_starts()
    {
        // The text breaks off inside an object, so it cannot be parsed as JSON.
        const string bad = """{"user":{"money":12""";
        using var game = GameWorld.StartLoaded(seedStore: store =>
        {
            store.SetString("GameData", bad);
            store.Save();
        });

        Assert.Equal(200, game.Gm.data.user.money);
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataDir, "prefs.json")));
        // The prefix is not the full key, so the raw preferences are searched for it; Single also
        // demands exactly one such copy.
        var aside = prefs.RootElement.EnumerateObject().Single(p => p.Name.StartsWith(Database.CorruptKeyPrefix, StringComparison.Ordinal));
        Assert.Equal(bad, aside.Value.GetString());
        // The main key must hold the new game by now, not the unreadable text.
        Assert.Equal(200, SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now).user.money);
        Assert.True(game.log.Contains("could not be read"));
    }

    [Fact]
    public void A_singleton_asked_for_after_quitting_is_null_with_a_warning()
    {
        var game = GameWorld.StartLoaded();
        try
        {
            game.Quit();
            // Quitting is a case of its own: the lookup returns null with a logged warning,
            // whereas a service that was never made throws, as the last test shows.
            Assert.Null(GameManager.Instance);
            Assert.True(game.log.Contains("[Singleton] Instance 'GameManager' already destroyed on application quit. Won't create again - returning null."));
        }
        finally
        {
            // Disposal sits in the finally block, so a failed assertion does not leave the quit
            // world behind.
            game.Dispose();
        }
    }

    /// <summary>
    /// An empty service type of the tests' own, so no game service takes part in the singleton
    /// checks.
    /// </summary>
    sealed class TestService : Singleton<TestService>;

    [Fact]
    public void A_second_copy_of_a_service_is_reported_and_the_first_stays_and_survives_scene_loads()
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { logSink = log });
        var first = world.CreateObject("A").AddComponent<TestService>();
        var second = world.CreateObject("B").AddComponent<TestService>();

        Assert.Same(first, TestService.Instance);
        Assert.True(log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
        // The service in charge is moved to the persistent scene, which scene loads leave alone;
        // the copy stays in the scene it was made in.
        Assert.Same(world.scenes.persistentScene, first.sceneObject.scene);
        Assert.NotSame(world.scenes.persistentScene, second.sceneObject.scene);

        // Destroying the copy that was never the service leaves the service in place.
        world.DestroyImmediate(second.sceneObject);
        // Removing a copy must not clear the shared instance, which still belongs to the first.
        Assert.Same(first, TestService.Instance);
    }

    [Fact]
    public void Reading_a_service_nobody_made_makes_nothing_and_names_what_is_missing()
    {
        var world = new World(new WorldOptions { logSink = new MemoryLogSink() });

        // Existing is the quiet lookup and gives null; Instance treats the absence as an error and
        // names the type.
        Assert.Null(TestService.Existing);
        var e = Assert.Throws<InvalidOperationException>(() => TestService.Instance);
        Assert.Contains("TestService is missing from this world", e.Message);
        // Neither lookup may create the service as a side effect, so the world must still be
        // empty.
        Assert.Equal(0, world.componentCount);
        Assert.Null(world.FindObjectOfType<TestService>(includeInactive: true));
    }
}

static class WorldTestExtensions
{
    /// <summary>
    /// Scales game time, while realtimeSinceStartup keeps its own pace.
    /// </summary>
    public static void timeScale(this World world, float scale) => world.time.timeScale = scale;
}
