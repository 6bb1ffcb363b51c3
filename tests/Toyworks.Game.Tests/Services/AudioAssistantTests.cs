/*
 * Exercises the audio service inside a running GameWorld, mostly by triggering sounds and then
 * reading the engine's voice count, newest voice, music source or listener. Time moves only when a
 * test steps the world, so suppression, pitch recovery and music ramps are checked at chosen
 * frames. Effects go through the static Shot or the instance ShotPitch, and both feed one
 * suppression buffer. Volumes come from the sound config multiplied by the player's settings, and
 * OnUpdateSetting applies them. Worlds are disposed at the end of each test that starts one; the
 * clip test needs only a SoundConfig.
 */
using Toyworks.Engine.Audio;
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCounting.Name)]
public class AudioAssistantTests
{
    static AudioAssistant Audio(GameWorld game) => game.world.services.Require<AudioAssistant>();

    /// <summary>
    /// The count is a running total, so tests subtract a reading taken beforehand instead of
    /// expecting an absolute number.
    /// </summary>
    static long Plays(GameWorld game) => game.world.audio.startedVoiceCount;

    // Columns: frames between two Shot(Button) calls, sounds heard.
    public static TheoryData<int, int> Gaps => new()
    {
        { 0, 1 }, // the same frame: the second is suppressed
        { 3, 2 }, // three frames later the window has been emptied
        { 6, 2 },
    };

    /// <summary>
    /// The window is emptied every third frame, so any three frames in a row contain one clearing
    /// wherever the count stands. Gaps of one or two frames would depend on that phase, which is
    /// why the rows use 0, 3 and 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gaps))]
    public void The_same_effect_sounds_once_within_the_suppression_window(int gapFrames, int expectedPlays)
    {
        using var game = GameWorld.Start();
        game.world.Run(5, GameWorld.Step);
        long before = Plays(game);

        AudioAssistant.Shot(TypeSound.Button);
        game.world.Run(gapFrames, GameWorld.Step);
        AudioAssistant.Shot(TypeSound.Button);

        Assert.Equal(expectedPlays, Plays(game) - before);
    }

    [Fact]
    public void Different_effects_in_one_frame_all_sound_and_the_window_empties_every_third_frame()
    {
        using var game = GameWorld.Start();
        game.world.Run(5, GameWorld.Step);
        long before = Plays(game);

        AudioAssistant.Shot(TypeSound.Button);
        AudioAssistant.Shot(TypeSound.PutDown);
        // None starts no voice and enters nothing in the buffer, so four calls give three sounds.
        AudioAssistant.Shot(TypeSound.None);
        Audio(game).ShotPitch(TypeSound.Pickup);

        Assert.Equal(3, Plays(game) - before);
        // The buffer keeps the order of the calls, and ShotPitch records in the same one as Shot.
        Assert.Equal([TypeSound.Button, TypeSound.PutDown, TypeSound.Pickup], AudioAssistant.MixBuffer!);
        game.world.Run(3, GameWorld.Step);
        Assert.Empty(AudioAssistant.MixBuffer!);
    }

    [Fact]
    public void Quick_pickups_rise_in_pitch_by_0_075_up_to_1_525_and_fall_back_to_1_a_second_after_the_last()
    {
        using var game = GameWorld.Start();
        game.world.Run(5, GameWorld.Step);
        var audio = Audio(game);
        // Pickup n plays at 1 + 0.075 * n, counting from 0: the eighth reaches 1 + 7 * 0.075 =
        // 1.525, and the last two entries show that it stays there.
        float[] expected = { 1f, 1.075f, 1.15f, 1.225f, 1.3f, 1.375f, 1.45f, 1.525f, 1.525f, 1.525f };

        for (int i = 0; i < expected.Length; i++)
        {
            audio.ShotPitch(TypeSound.Pickup);
            Assert.True(game.world.audio.TryGetNewestVoice(out var voice));
            Assert.Equal(TypeSound.Pickup.ToString(), voice.clip.name);
            Assert.Equal(expected[i], voice.pitch, 4);
            game.world.Run(6, GameWorld.Step); // 0.1 s: quick, but past the suppression window
        }

        // The loop already ran 0.1 s after the last pickup, so this makes about 0.95 s, just short
        // of the second. The further 0.1 s below passes it, and the pitch drops straight to 1
        // instead of sliding.
        game.world.RunFor(0.85);
        Assert.Equal(1.525f, audio.currentPitch, 4);
        game.world.RunFor(0.1);
        Assert.Equal(1f, audio.currentPitch);

        // A plain shot always plays at pitch 1, whatever the last pickup left on the source.
        audio.ShotPitch(TypeSound.Pickup);
        game.world.Run(6, GameWorld.Step);
        AudioAssistant.Shot(TypeSound.CollectMoney);
        Assert.True(game.world.audio.TryGetNewestVoice(out var plain));
        Assert.Equal(1f, plain.pitch);
    }

    [Fact]
    public void Changed_settings_set_every_volume_at_once_and_positional_sounds_follow_the_sound_setting_alone()
    {
        using var game = GameWorld.Start();
        game.world.Run(2, GameWorld.Step);
        var audio = Audio(game);
        var config = game.world.services.Require<ConfigManager>().audioCfg;
        // A factor other than 1 lets the asserts tell config volume and player setting apart:
        // effects get 0.8 * 0.25 = 0.2, positional sounds 0.25.
        config.volumeSfx = 0.8f;
        // The speaker has to exist before the event goes out, because it takes its new volume from
        // that event.
        var speaker = game.world.CreateObject("Speaker").AddComponent<Sfx3D>();

        var setting = game.Gm.data.setting;
        setting.soundVolume = 0.25f;
        setting.musicVolume = 0.6f;
        // Writing the setting fields is not enough for the test; the dispatch is what announces
        // them to the audio service and the speaker.
        game.Evm.OnUpdateSetting.Dispatch();

        Assert.Equal(0.8f * 0.25f, audio.sfx.volume, 5);
        // The 0.5 is the music volume already in the config, which this test leaves alone, so the
        // result is 0.5 * 0.6 = 0.3.
        Assert.Equal(0.5f * 0.6f, audio.music.volume, 5);
        Assert.Equal(0.5f * 0.6f, audio.MusicVolume, 5);
        Assert.Equal(0.25f, speaker.source!.volume);

        // An effect already sounding takes the new volume in the frame of the change: 0 silences it.
        AudioAssistant.Shot(TypeSound.ClaimGift);
        Assert.True(game.world.audio.TryGetNewestVoice(out var before));
        Assert.Equal(0.2f, before.volume, 5);
        setting.soundVolume = 0f;
        game.Evm.OnUpdateSetting.Dispatch();
        // One tick carries the changed source volume to the voice that is already playing.
        game.world.Tick(GameWorld.Step);
        Assert.True(game.world.audio.TryGetNewestVoice(out var after));
        Assert.Equal(0f, after.volume);
        Assert.Equal(0f, speaker.source.volume);
    }

    [Fact]
    public void A_destroyed_positional_player_hears_no_more_setting_changes()
    {
        using var game = GameWorld.Start();
        var speaker = game.world.CreateObject("Speaker").AddComponent<Sfx3D>();
        // The source is fetched while the speaker is alive, so that its volume can still be read
        // after the destruction.
        var source = speaker.source!;
        game.world.Destroy(speaker.sceneObject);
        // The tick gives the destruction a frame to complete before the event is sent.
        game.world.Tick(GameWorld.Step);

        game.Gm.data.setting.soundVolume = 0.1f;
        game.Evm.OnUpdateSetting.Dispatch();
        // A listener left behind would have lowered this to 0.1.
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public void The_music_starts_after_the_factory_loads_and_an_empty_or_unknown_name_changes_nothing()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(1);
        var audio = Audio(game);
        var background = game.world.services.Require<ConfigManager>().audioCfg.listBgm[0].track;
        Assert.Equal(GameSounds.BackgroundTrack, audio.currentTrack);
        Assert.Same(background, audio.music.clip);
        Assert.True(audio.music.isPlaying);
        Assert.True(audio.music.loop);
        Assert.Equal(audio.MusicVolume, audio.music.volume);

        audio.PlayMusic("", 0.3f, 0f);
        audio.PlayMusic("NoSuchTrack", 0.3f, 0f);
        // Half a second gives a wrongly started ramp time to show up in the clip or the volume.
        game.RunFor(0.5);
        // The unknown name is still recorded as the current track; what stays unchanged is the
        // clip, the playback and the volume.
        Assert.Equal("NoSuchTrack", audio.currentTrack);
        Assert.Same(background, audio.music.clip);
        Assert.True(audio.music.isPlaying);
        Assert.Equal(audio.MusicVolume, audio.music.volume);
    }

    [Fact]
    public void A_track_change_ramps_down_and_up_by_0_02_a_frame_then_takes_its_full_volume()
    {
        using var game = GameWorld.StartLoaded();
        game.RunFor(1);
        var audio = Audio(game);
        float full = audio.MusicVolume;
        var background = audio.music.clip;
        var other = new AudioClip("Other", new float[44100 * 4], 44100, streamed: true);
        // PlayMusic finds tracks by name in this list, so the entry must be there before the call.
        game.world.services.Require<ConfigManager>().audioCfg.listBgm.Add(new Bgm { name = "Other", track = other });

        audio.PlayMusic("Other", 0.3f, 0f);
        // The first entry is read before any tick, so index i holds the state after i frames, and
        // index 0 shows that the call itself drops the volume to 0.3 of full.
        var volumes = new List<float> { audio.music.volume };
        var clips = new List<AudioClip?> { audio.music.clip };
        // The two ramps take about 30 frames together; 40 leave room for the final jump to full
        // volume.
        for (int i = 0; i < 40; i++)
        {
            game.world.Tick(GameWorld.Step);
            volumes.Add(audio.music.volume);
            clips.Add(audio.music.clip);
        }

        // Down from 0.3 of full in 15 steps, up again from 0 in 15, then full.
        Assert.Equal(0.3f * full, volumes[0], 4);
        Assert.Equal(0.28f * full, volumes[1], 4);
        // The search compares exactly, so the ramp has to land on 0 itself and not merely near it.
        int low = volumes.IndexOf(0f);
        // The ideal frame is 0.3 / 0.02 = 15; the range allows for rounding in the repeated steps.
        Assert.True(low > 10 && low < 20, $"the ramp reached 0 at frame {low}");
        Assert.Equal(0.02f * full, volumes[low + 1], 4);
        // Entries 0 to 30 cover both ramps, and none may exceed the starting 0.3 of full.
        Assert.True(volumes.GetRange(0, 31).TrueForAll(v => v <= 0.3f * full + 1e-4f));
        // The ramp climbs only to 0.3 of full, so the rest is gained in one jump.
        Assert.Equal(full, volumes[^1]);
        // The old track plays on through the fall; the new one comes in at the bottom of the ramp.
        Assert.Same(background, clips[low - 1]);
        Assert.Same(other, clips[low]);
        Assert.Same(other, audio.music.clip);
        Assert.True(audio.music.isPlaying);
    }

    [Fact]
    public void A_second_audio_service_removes_itself_and_the_first_keeps_playing()
    {
        using var game = GameWorld.Start();
        var first = Audio(game);
        var copy = game.world.CreateObject("AudioAssistant (copy)").AddComponent(new AudioAssistant());
        // The copy has removed itself by the end of this frame.
        game.world.Tick(GameWorld.Step);

        Assert.True(copy.isDestroyed);
        Assert.Same(first, Audio(game));
        AudioAssistant.Shot(TypeSound.Button);
        Assert.True(game.world.audio.TryGetNewestVoice(out var voice));
        // The static Shot must still reach the first service, so the voice has to come from its
        // source.
        Assert.Same(first.sfx, voice.source);
    }

    [Fact]
    public void The_players_listener_is_the_only_one_heard()
    {
        using var game = GameWorld.StartLoaded();
        var stray = game.world.CreateObject("Stray ears").AddComponent<AudioListener>();
        var ears = game.world.CreateObject("Ears");
        var mine = ears.AddComponent<AudioListener>();
        // Added last, since it has to find the listener on its own object and switch off those
        // that already exist, the stray one and the player's.
        ears.AddComponent<SingletonAudioListener>();

        // No tick has passed, so the others are disabled as soon as the component is added.
        Assert.False(stray.enabled);
        Assert.Same(mine, game.world.audio.listener);
        var player = game.world.FindObjectOfType<Toyworks.Game.Player.Player>()!;
        Assert.False(player.GetComponent<AudioListener>()!.enabled);
    }

    [Fact]
    public void The_factorys_workers_and_customers_carry_positional_sound_players()
    {
        using var game = GameWorld.StartLoaded();
        // Customers need some time to arrive before there are any to check.
        game.RunFor(20);
        var workers = new List<Toyworks.Game.Sites.Workers.ProduceWorker>();
        var customers = new List<Toyworks.Game.Characters.Customers.CustomerData>();
        game.world.FindObjectsOfType(workers, includeInactive: true);
        game.world.FindObjectsOfType(customers, includeInactive: true);
        // Without these two checks the loops below would pass on empty lists.
        Assert.NotEmpty(workers);
        Assert.NotEmpty(customers);
        foreach (var worker in workers)
            Assert.Equal(1f, worker.sfx3D!.source!.spatialBlend);
        foreach (var customer in customers)
            Assert.Equal(1f, ((Sfx3D)customer.sfx3D!).source!.spatialBlend);
    }

    [Fact]
    public void Every_kind_of_effect_has_its_own_clip_and_the_music_loops()
    {
        var config = SoundConfig.Synthesized();
        var clips = new HashSet<AudioClip>();
        foreach (var kind in Enum.GetValues<TypeSound>())
        {
            if (kind == TypeSound.None) continue;
            var clip = config.GetAudio(kind);
            Assert.NotNull(clip);
            // Add returns false for a clip already in the set, which exposes two kinds sharing
            // one.
            Assert.True(clips.Add(clip), $"{kind} shares its clip");
            Assert.InRange(clip.lengthSeconds, 0.03, 2.0);
        }
        Assert.Null(config.GetAudio(TypeSound.None));
        Assert.Single(config.listBgm);
        Assert.True(config.listBgm[0].track!.streamed);

        // This gives Button a second entry, and the cache must be reset for the lookup to see it.
        config.listSfx.Add(new Sfx { typeSound = TypeSound.Button, audioClip = config.GetAudio(TypeSound.Pickup) });
        config.ResetCache();
        // Pickup itself is listed once, yet asking for it fails and the message names Button: a
        // lookup after the reset checks the whole list for duplicates.
        var fault = Assert.Throws<InvalidOperationException>(() => config.GetAudio(TypeSound.Pickup));
        Assert.Contains("Button", fault.Message);
    }

    [Fact]
    public void Shots_allocate_nothing_once_warm()
    {
        using var game = GameWorld.StartLoaded();
        var audio = Audio(game);
        var speaker = game.world.CreateObject("Speaker").AddComponent<Sfx3D>();
        // The shots cover the plain, pitched and positional paths; the positional one plays on
        // every tenth frame.
        void Burst(int frame)
        {
            AudioAssistant.Shot(TypeSound.Button);
            AudioAssistant.Shot(TypeSound.PutDown);
            audio.ShotPitch(TypeSound.Pickup);
            audio.ShotPitch(TypeSound.CollectMoney);
            if (frame % 10 == 0) speaker.PlaySound(TypeSound.CustomerCheckout, false);
        }
        // The warm-up lets buffers grow to their working size and first-call costs pass before
        // measuring.
        for (int frame = 0; frame < 120; frame++)
        {
            Burst(frame);
            game.world.Tick(GameWorld.Step);
        }

        long bytes = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            // Only the burst lies between the two readings, so allocations made by the tick are
            // not counted, nor are those of other threads.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Burst(frame);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            game.world.Tick(GameWorld.Step);
        }
        Assert.Equal(0, bytes);
    }
}
