/*
 * Checks that panels show the right language, income figures and idle earnings by driving a whole
 * game world and reading the text its labels hold. Most tests start a world, open a panel through
 * its Show method or GUIManager, change the language, money or time, and compare labels found by
 * path. The panels and services are reached through static Instance properties, so a test must
 * start its world before touching them, and the using declaration ends that world with the test.
 * Tests about past play seed the store with a save first, because the welcome-back check depends
 * on what was loaded.
 */
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Sites;
using Toyworks.Game.UI;

namespace Toyworks.Game.Tests.Panels;

/// <summary>The language setting, the stats popup with its income meter, and the welcome-back popup.</summary>
public class ProgressPanelsTests
{
    /// <summary>
    /// Reads the save from beside the test binaries, so the file has to be copied to the output
    /// folder under Panels or each test that starts from it fails here.
    /// </summary>
    static string PlayedSave() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Panels", "played-save.json"));

    /// <summary>A game started from a save played for 40 minutes of factory 1 (a full-time worker hired), last closed two hours before the test's clock.</summary>
    static GameWorld StartFromPlayedSave(Action<GameData>? change = null) => GameWorld.StartLoaded(seedStore: store =>
    {
        // Without a change the file's text goes into the store exactly as it stands, so the loader
        // meets the document itself and not one rewritten by the current serializer.
        string doc = PlayedSave();
        if (change != null)
        {
            // The start time of the test world is passed to the reader, and the edited data is
            // written back as JSON, so a case can alter single fields and still start through the
            // normal load path.
            var data = SaveJson.Deserialize(doc, GameWorld.StartTime);
            change(data);
            doc = SaveJson.Serialize(data);
        }
        // The game has to find the document under this key; under another one it would not see the
        // played save, and the 40 minutes, the hired worker and the bought sites would be missing.
        store.SetString("GameData", doc);
        store.Save();
    });

    /// <summary>
    /// Finds the text at a slash-separated path of child names, such as "Popup/Title", starting
    /// below the panel's own transform.
    /// </summary>
    static Text Label(UIPanel panel, string path)
    {
        var t = panel.transform;
        // Descends one child per part, so a renamed or moved child fails with the panel's id and
        // the full path instead of a bare null reference. The last object must carry a Text
        // itself, as its children are not searched.
        foreach (var part in path.Split('/')) t = t.Find(part) ?? throw new InvalidOperationException($"{panel.GetId()} has no {path}");
        return t.sceneObject.GetComponent<Text>()!;
    }

    [Fact]
    public void Every_text_of_the_table_has_both_languages()
    {
        var strings = GameWorld.ShippedConfig.gameCfg.strings;
        // Guards the loop below, which would pass without checking anything if the table came out
        // empty or nearly so.
        Assert.True(strings.Count > 50);
        foreach (var key in strings.Keys)
            foreach (var language in Enum.GetValues<Language>())
            {
                // The key is given as the failure message, since a bare true/false failure would
                // not tell which entry lacks a language.
                Assert.True(strings.TryGet(key, language, out var text), key);
                Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no {language} text");
            }
    }

    [Theory]
    // entry → what the reader says
    [InlineData("""{ "a.b": { "zh": "设置" } }""", "a.b: en: missing")]
    [InlineData("""{ "a.b": { "zh": "设置", "en": " " } }""", "a.b: en: must not be empty")]
    [InlineData("""{ "a.b": { "zh": "设置", "en": "Settings", "fr": "Réglages" } }""", "a.b: fr: unknown field")]
    [InlineData("""{ "a.b": "设置" }""", "a.b")]
    public void The_table_refuses_an_entry_without_both_languages(string file, string expected)
    {
        // Puts the case's text in place of strings.json, so that a refusal by the loader can be
        // traced to this one entry.
        using var fixture = new Config.ConfigFixture(new Dictionary<string, string?> { ["strings.json"] = file });
        var error = Assert.Throws<ConfigException>(() => ConfigLoader.LoadAll(fixture.ConfigDir));
        // The message must name the file as well as the entry, so that someone editing the
        // configuration can find the mistake from the error alone.
        Assert.Contains("strings.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Switching_to_English_re_renders_open_panels_at_once_and_is_saved()
    {
        using var game = GameWorld.StartLoaded();
        PopupSetting.Show();
        var settings = PopupSetting.Instance!;
        var play = PlayScreen.Instance!;
        // With Chinese set, some labels carry both languages; the English setting below must drop
        // the Chinese half and not merely add to it.
        Assert.Equal("设置 · Settings", Label(settings, "Popup/Title").text);
        Assert.Equal("退出游戏 Quit", Label(settings, "Popup/QuitButton/Label").text);

        settings.SetLanguage(Language.English);
        Assert.Equal("Settings", Label(settings, "Popup/Title").text);
        Assert.Equal("Quit", Label(settings, "Popup/QuitButton/Label").text);
        Assert.Equal("Factories", Label(play, "FactoryButton/Label").text);
        // Reads the document back from the store without running the game on, so a save that
        // waited for a later frame would fail here.
        Assert.Equal(Language.English, SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now).setting.language);

        // Built-up texts follow too: the next-step line and the factory list.
        game.Gm.SpendMoney(game.Gm.data.user.money - 10);
        // Spending all but 10 leaves less than the 50 the stall costs, which is what makes the
        // line appear; its text joins a translated name with a price and so cannot come from a
        // single table entry.
        Assert.Equal("Next: Small stall 50 $", play.nextStepHint.label.text);
        settings.SetLanguage(Language.Chinese);
        Assert.Equal("下一步: 小摊位 50 $", play.nextStepHint.label.text);
        Assert.Equal("设置 · Settings", Label(settings, "Popup/Title").text);
    }

    [Fact]
    public void Lists_kept_between_openings_show_the_language_switched_while_they_were_closed()
    {
        // The factory list and the stats keep their rows and write a label built from numbers only when its
        // number changes; a closed popup hears no switch, so the next opening must notice the language itself.
        using var game = GameWorld.StartLoaded();
        var gui = GUIManager.Instance!;
        Assert.True(gui.ShowPanel(UiPanelType.PopupSelectFactory));
        var list = gui.GetPanel(UiPanelType.PopupSelectFactory) as PopupSelectFactory;
        // The Chinese texts are captured while each popup is open, to be compared after the switch
        // with what the same kept row objects show.
        string chineseName = list!.rows[0].factoryName.text;
        gui.CloseAllPopup();
        Assert.True(gui.ShowPanel(UiPanelType.PopupStats));
        var stats = PopupStats.Instance!;
        string chinesePlayTime = stats.playTime.text, chineseSites = stats.siteRows[0].text;
        gui.CloseAllPopup();
        game.RunFor(1.0); // both have animated out and are hidden
        // Both must be inactive before the switch. A popup still animating out could hear the
        // language change, and the test would then pass without proving that the next opening
        // notices it.
        Assert.False(list.sceneObject.activeSelf || stats.sceneObject.activeSelf);

        Localization.Instance!.SetLanguage(Language.English);
        Assert.True(gui.ShowPanel(UiPanelType.PopupSelectFactory));
        // Loc.F gives the text in the language now set, so this shows the row is up to date; the
        // check after it rules out that both languages simply give the same words.
        Assert.Equal(Loc.F("factory.name", "1"), list.rows[0].factoryName.text);
        Assert.NotEqual(chineseName, list.rows[0].factoryName.text);
        // The progress number has not changed since the first opening, only the language has, so a
        // label refreshed on a new number alone would still be Chinese. A factory missing from the
        // map counts as zero progress.
        Assert.Equal(FactoryNavigator.ProgressText(game.Gm.data.gameplay.factoryUnlockProgressMap.GetValueOrDefault(SceneIndex.Map1)), list.rows[0].unlockProgressLabel.text);
        gui.CloseAllPopup();
        Assert.True(gui.ShowPanel(UiPanelType.PopupStats));
        Assert.NotEqual(chinesePlayTime, stats.playTime.text);
        Assert.NotEqual(chineseSites, stats.siteRows[0].text);
    }

    [Fact]
    public void The_staff_and_boost_popups_re_render_their_texts_on_a_switch()
    {
        using var game = GameWorld.StartLoaded();
        Assert.True(GUIManager.Instance!.ShowPanel(UiPanelType.PopupStaffManager));
        var staff = PopupStaffManager.Instance!;
        Assert.Equal("员工 · Staff", Label(staff, "Popup/Title").text);
        Assert.Equal("速度 · Speed", staff.speedUpgrade.title.text);
        Assert.Equal("满级", staff.speedUpgrade.maxText.text);
        Assert.Equal("免费", Label(staff, "Popup/Rows/Row0/UpgradeButtonAds/Label").text);

        // The switch happens while the staff popup is open, so its labels must change in place,
        // including those inside the upgrade rows, without another opening.
        Localization.Instance!.SetLanguage(Language.English);
        Assert.Equal("Staff", Label(staff, "Popup/Title").text);
        Assert.Equal("Workers", staff.hireUpgrade.title.text);
        Assert.Equal("Free", Label(staff, "Popup/Rows/Row0/UpgradeButtonAds/Label").text);
        GUIManager.Instance!.CloseAllPopup();

        PopupPatinBuff.Show(null);
        var skates = PopupPatinBuff.Instance!;
        Assert.Equal("Skates", Label(skates, "Popup/Title").text);
        // Only the ending is compared, which leaves the number of trial minutes to the
        // configuration.
        Assert.EndsWith(" min trial", skates.getBuffText.text);
        Localization.Instance!.SetLanguage(Language.Chinese);
        Assert.Equal("滑板 Skates", Label(skates, "Popup/Title").text);
        Assert.EndsWith(" 分钟体验", skates.getBuffText.text);
    }

    [Fact]
    public void A_saved_English_setting_shows_English_from_the_start_and_every_panel_finds_its_texts()
    {
        // Seeds a new save whose language is already English, so that the panels are first built
        // in English and not switched to it afterwards.
        using var game = GameWorld.StartLoaded(seedStore: store =>
        {
            var data = new GameData(GameWorld.StartTime);
            data.setting.language = Language.English;
            store.SetString("GameData", SaveJson.Serialize(data));
            store.Save();
        });
        Assert.Equal("Shop", Label(PlayScreen.Instance!, "ShopButton/Label").text);
        // A money case is offered against the next purchase: give it one to offer against.
        SiteManager.Instance!.NextUnlockableSitePrice = 1000;
        foreach (var id in new[] { UiPanelType.PopupSetting, UiPanelType.PopupSelectFactory, UiPanelType.PopupRate, UiPanelType.PopupNoInternet, UiPanelType.PopupStats, UiPanelType.PopupWelcomeBack, UiPanelType.PopupShop,
                     UiPanelType.PopupStaffManager, UiPanelType.PopupPlayerUpgrade, UiPanelType.PopupMoneyCase, UiPanelType.PopupOnlineReward,
                     UiPanelType.PopupPatinBuff, UiPanelType.PopupLockArcade, UiPanelType.PopupPetOffer })
        {
            // Opening each popup makes it look up its texts, and closing it before the next keeps
            // one popup from affecting whether another may open.
            Assert.True(GUIManager.Instance!.ShowPanel(id), id.ToString());
            GUIManager.Instance!.CloseAllPopup();
        }
        // Switching back makes texts get looked up in Chinese too. The log is then searched for
        // the missing-key message, with all its lines printed on failure to show which key was at
        // fault.
        Localization.Instance!.SetLanguage(Language.Chinese);
        Assert.False(game.log.Contains("No text for the key"), string.Join("\n", game.log.lines.Select(l => l.message)));
    }

    [Fact]
    public void The_income_meter_keeps_a_rolling_minute_and_one_sample_per_minute()
    {
        using var game = GameWorld.StartLoaded();
        var meter = IncomeMeter.Instance!;
        // Starts from an empty list so that the sample counts below come from this test's payments
        // alone.
        game.Gm.data.user.incomePerMinute.Clear();
        // 10 $ every 5 s for 3 minutes, then nothing.
        for (int i = 0; i < 36; i++)
        {
            game.Gm.AddMoney(10);
            game.RunFor(5);
        }
        // The last minute holds 11 or 12 of the payments, by where the whole seconds fall.
        long lastMinute = meter.incomePerMinute;
        // Payments come every 5 seconds, so a minute holds 60 / 5 = 12 of them, or 120 $; if one
        // falls just outside the window, 11 are left and the sum is 110 $.
        Assert.InRange(lastMinute, 110, 120);
        game.Gm.SpendMoney(50); // spending is not income
        Assert.Equal(lastMinute, meter.incomePerMinute);
        // The 36 payments cover 180 seconds, so the third minute may or may not have been closed
        // yet, depending on where the seconds fall.
        Assert.InRange(meter.sampleCount, 2, 3);
        for (int i = 0; i < meter.sampleCount; i++) Assert.InRange(meter.Sample(i), 110, 130);
        // One second more than the window's length pushes the last payment out, and a minute
        // without income must still be recorded, as a zero sample.
        game.RunFor(61);
        Assert.Equal(0, meter.incomePerMinute);
        Assert.Equal(0, meter.Sample(meter.sampleCount - 1));

        // The samples are the save's, at most 30 of them.
        game.RunFor(31 * 60);
        // Another 31 minutes would add more samples than the list may hold, so the count stays at
        // the limit only if old ones are dropped.
        Assert.Equal(IncomeMeter.MinuteSamples, game.Gm.data.user.incomePerMinute.Count);
        Assert.True(game.Gm.data.user.secondsPlayed >= 36 * 5 + 61 + 31 * 60);
    }

    [Fact]
    public void The_stats_popup_draws_the_saved_minutes_and_counts_the_bought_sites()
    {
        using var game = StartFromPlayedSave();
        // Takes a copy before the popup opens, so the graph is compared with the loaded minutes
        // even if the meter adds to the list later.
        var saved = game.Gm.data.user.incomePerMinute.ToArray();
        PopupStats.Show();
        var stats = PopupStats.Instance!;
        Assert.Equal(saved.Length, stats.incomeGraph.count);
        for (int i = 0; i < saved.Length; i++) Assert.Equal(saved[i], stats.incomeGraph[i]);
        Assert.Equal(saved.Max(), stats.incomeGraph.maxValue);
        // The 8 bought sites come from the save and the 11 from the factory's total; factory 2 was
        // not played and so shows 0 of its 12.
        Assert.Equal("工厂 1: 8 / 11", stats.siteRows[0].text);
        Assert.Equal("工厂 2: 0 / 12", stats.siteRows[1].text);
        Assert.Equal("0 小时 40 分", stats.playTime.text);

        Localization.Instance!.SetLanguage(Language.English);
        Assert.Equal("Factory 1: 8 / 11", stats.siteRows[0].text);
        Assert.Equal("0 h 40 min", stats.playTime.text);
    }

    [Fact]
    public void F1_opens_and_closes_the_stats_over_the_play_screen()
    {
        using var game = GameWorld.StartLoaded();
        // Key presses are read during a tick, so each press needs its own tick before the popup
        // can be looked for.
        game.world.input.PressKey(Engine.Input.Key.F1);
        game.world.Tick(GameWorld.Step);
        Assert.NotNull(PopupStats.Instance);
        game.world.input.PressKey(Engine.Input.Key.F1);
        game.world.Tick(GameWorld.Step);
        Assert.Null(PopupStats.Instance);
    }

    [Fact]
    public void Coming_back_after_two_hours_shows_what_each_factory_earned_idle()
    {
        using var game = StartFromPlayedSave();
        var popup = PopupWelcomeBack.Instance;
        Assert.NotNull(popup);
        // Two hours are 2 × 60 × 60 = 7200 seconds, and 7200 × 0.05 $ gives the 360 checked next.
        Assert.Equal(7200, game.Gm.awaySeconds);
        // 0.05 $ a second for the one hired worker over the two hours, as the factory list then offers it.
        Assert.Equal(360, game.Gm.GetIdleIncome(SceneIndex.Map1));
        Assert.Equal("你离开了 2 小时 00 分", popup!.awayLabel.text);
        Assert.Equal("工厂 1: 360 $", popup.factoryRows[0].text);
        // The label itself is not enough to look at, since the whole row, its parent, is what gets
        // hidden.
        Assert.False(popup.factoryRows[1].transform.parent!.sceneObject.activeSelf); // factory 2 is locked

        popup.OpenFactoryList();
        Assert.Null(PopupWelcomeBack.Instance);
        var list = PopupSelectFactory.Instance!;
        // Moving on to the factory list must not pay out or lose the idle income: the row still
        // offers all 360 for collecting.
        Assert.Equal(360, list.rows[0].income);
    }

    /// <summary>
    /// The text of each case is also read by the test, which looks for "nobody" at its start to
    /// remove the worker, so rewording it changes what is tested.
    /// </summary>
    public static TheoryData<string, double> NotWelcomedBack => new()
    {
        // case, minutes away
        { "away too short", 0.5 },
        { "nobody hired, so nothing earned", 120 },
    };

    [Theory]
    [MemberData(nameof(NotWelcomedBack))]
    public void No_welcome_back_without_time_away_or_without_idle_income(string why, double minutes)
    {
        using var game = StartFromPlayedSave(data =>
        {
            var left = GameWorld.StartTime.AddMinutes(-minutes);
            // Both times are moved together: one gives the length of the absence, the other the
            // time the factory earned alone. In the half-minute case the worker stays hired, so
            // the short absence is the reason for no popup; in the other, 120 minutes are long
            // enough and the missing worker is.
            data.user.lastTimeLogOut = left;
            data.gameplay.lastTimeInFactoryMap[SceneIndex.Map1] = left;
            if (why.StartsWith("nobody", StringComparison.Ordinal)) data.gameplay.fullTimeWorkerHiredCountMap[SceneIndex.Map1] = 0;
        });
        Assert.Null(PopupWelcomeBack.Instance);
    }

    [Fact]
    public void A_new_game_is_not_welcomed_back()
    {
        using var game = GameWorld.StartLoaded();
        // Runs on for a moment so that a popup opened shortly after loading would be caught as
        // well.
        game.RunFor(2);
        Assert.Null(PopupWelcomeBack.Instance);
    }
}
