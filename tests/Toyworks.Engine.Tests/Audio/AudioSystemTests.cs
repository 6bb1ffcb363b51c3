/*
 * Exercises the audio system through sources and a listener placed in a test world, without
 * needing a sound card. Playing a clip creates a voice, each tick updates the voices from the
 * current positions and ends those that have run out, and the tests read the outcome from the list
 * of active voices. Further tests cover the fallback to a silent device, the bytes of an encoded
 * WAV file, and the camera shake, which moves the rendered view only.
 */
using System.Buffers.Binary;
using System.Numerics;
using Toyworks.Engine.Audio;
using Toyworks.Engine.Cameras;
using Toyworks.Engine.Core;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Audio;

[Collection(AllocationCounting.Name)]
public class AudioSystemTests
{
    readonly TestWorld _t = new();

    /// <summary>
    /// At 1000 samples a second the length is easy to reckon: 0.05 s gives 50 samples. The samples
    /// are all zero, since these tests look at voices and not at the waveform.
    /// </summary>
    static AudioClip Clip(double seconds, string name = "beep") =>
        new(name, new float[(int)(seconds * 1000)], 1000);

    AudioSource Source(Vector3 at, float spatialBlend = 1f)
    {
        var obj = _t.Object("Source");
        obj.transform.position = at;
        // Full volume up to 3 m and silence from 25 m on; the distances used in the tests below
        // are chosen around these two limits.
        return obj.AddComponent(new AudioSource { spatialBlend = spatialBlend, minDistance = 3f, maxDistance = 25f });
    }

    AudioListener Listener(Vector3 at)
    {
        var obj = _t.Object("Ears");
        obj.transform.position = at;
        return obj.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Gives the volume of the first voice belonging to the source. A voice at volume 0 must still
    /// be listed, so silence returns 0 while a source that isn't playing throws.
    /// </summary>
    float VolumeOf(AudioSource source)
    {
        var voices = new List<AudioSystem.VoiceInfo>();
        _t.world.audio.GetActiveVoices(voices);
        foreach (var v in voices) if (v.source == source) return v.volume;
        throw new InvalidOperationException("The source has no voice playing.");
    }

    [Fact]
    public void A_positional_sound_is_full_near_the_listener_falls_with_distance_and_is_silent_past_its_far_distance()
    {
        Listener(Vector3.Zero);
        var clip = Clip(60);
        float[] distances = { 0.5f, 3f, 5f, 8f, 12f, 18f, 24f, 25f, 40f };
        var volumes = new float[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            var source = Source(new Vector3(distances[i], 0f, 0f));
            source.clip = clip;
            source.Play();
            volumes[i] = VolumeOf(source);
        }
        Assert.Equal(1f, volumes[0]);
        Assert.Equal(1f, volumes[1]);
        // Covers 5 to 24 m, each compared with the distance before it. The last two entries are
        // left out because both are 0, and a strict fall would fail between them.
        for (int i = 2; i < distances.Length - 2; i++)
            Assert.True(volumes[i] < volumes[i - 1], $"at {distances[i]} m the volume {volumes[i]} is not below {volumes[i - 1]} at {distances[i - 1]} m");
        Assert.Equal(0f, volumes[^2]);
        Assert.Equal(0f, volumes[^1]);
    }

    [Fact]
    public void A_playing_positional_sound_follows_its_source_and_the_listener_each_frame_and_pans_to_its_side()
    {
        var ears = Listener(Vector3.Zero);
        var source = Source(new Vector3(4f, 0f, 0f));
        source.clip = Clip(60);
        source.Play();
        float near = VolumeOf(source);

        source.transform.position = new Vector3(15f, 0f, 0f);
        // The move reaches the voice only when the world ticks, so the volume is read after it.
        _t.Tick();
        float far = VolumeOf(source);
        Assert.True(far < near, $"moving away from 4 m to 15 m left the volume at {far} (was {near})");

        ears.transform.position = new Vector3(14f, 0f, 0f);
        _t.Tick();
        // The source is at 15 m and the ears now at 14 m, so 1 m apart, inside the 3 m of full
        // volume.
        Assert.Equal(1f, VolumeOf(source));

        var voices = new List<AudioSystem.VoiceInfo>();
        source.transform.position = new Vector3(20f, 0f, 0f);
        _t.Tick();
        _t.world.audio.GetActiveVoices(voices);
        // The source lies 6 m from the ears straight along +x, which is fully to the right, so pan
        // is 1.
        Assert.Equal(1f, voices[0].pan, 3);
    }

    [Fact]
    public void Without_a_listener_positional_sounds_are_silent_and_2D_sounds_are_not()
    {
        var positional = Source(new Vector3(1f, 0f, 0f));
        var flat = Source(new Vector3(100f, 0f, 0f), spatialBlend: 0f);
        flat.volume = 0.7f;
        positional.PlayOneShot(Clip(1));
        flat.PlayOneShot(Clip(1));

        Assert.Equal(0f, VolumeOf(positional));
        // With a spatial blend of 0 neither the missing listener nor the 100 m matters; only the
        // source's own volume counts.
        Assert.Equal(0.7f, VolumeOf(flat));
    }

    [Fact]
    public void A_one_shot_ends_after_its_clip_at_its_pitch_on_the_real_clock_and_looping_voices_go_on()
    {
        _t.world.time.timeScale = 0f; // a paused game still hears its sounds end
        var source = Source(Vector3.Zero, spatialBlend: 0f);
        source.pitch = 2f;
        source.PlayOneShot(Clip(1.0));
        // Set back after the one-shot has begun, which must keep the pitch it started with: its
        // 1.0 s clip at pitch 2 lasts 0.5 s. Were it to follow the source, it would still be
        // playing at the second count.
        source.pitch = 1f;
        source.clip = Clip(0.5, "loop");
        source.loop = true;
        source.Play();

        // The counts fall at 0.45 s and about 0.55 s, on either side of the one-shot's end at 0.5
        // s; the loop is the voice that remains.
        _t.RunFor(0.45);
        Assert.Equal(2, _t.world.audio.activeVoiceCount);
        _t.RunFor(0.1);
        Assert.Equal(1, _t.world.audio.activeVoiceCount);
        Assert.True(source.isPlaying);
        _t.RunFor(3);
        Assert.True(source.isPlaying);

        source.enabled = false;
        Assert.Equal(0, _t.world.audio.activeVoiceCount);
    }

    [Fact]
    public void Playing_and_ending_sounds_allocates_nothing_once_warm()
    {
        Listener(Vector3.Zero);
        var source = Source(new Vector3(5f, 0f, 0f));
        var clip = Clip(0.05);
        // Plays and ends enough short clips for the voice storage to reach its working size before
        // anything is measured.
        for (int i = 0; i < 120; i++)
        {
            source.PlayOneShot(clip);
            _t.Tick();
        }
        long bytes = TestWorld.AllocatedBy(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                source.PlayOneShot(clip);
                // Moves the source between 5 and 11 m, so that the volume is worked out anew while
                // allocations are counted.
                source.transform.position = new Vector3(5f + i % 7, 0f, 0f);
                _t.Tick();
            }
        });
        Assert.Equal(0, bytes);
    }

    sealed class FailingDevice
    {
        public int opened;

        public IAudioDevice? Decline(out string? reason)
        {
            opened++;
            reason = "no sound card here";
            return null;
        }

        public IAudioDevice? Throw(out string? reason) => throw new DllNotFoundException("libasound.so.2 is missing");
    }

    /// <summary>
    /// A device can fail to open in two ways, by returning null with a reason or by throwing, as a
    /// missing native library does. Both must end in the silent device and put their cause in the
    /// log.
    /// </summary>
    [Fact]
    public void A_device_that_cannot_open_gives_the_silent_device_with_one_log_line_and_the_world_plays_on()
    {
        var failing = new FailingDevice();
        var declined = AudioDevices.OpenOrSilent(failing.Decline, _t.world.log);
        var thrown = AudioDevices.OpenOrSilent(failing.Throw, _t.world.log);

        Assert.IsType<NullAudioDevice>(declined);
        Assert.IsType<NullAudioDevice>(thrown);
        Assert.Equal(2, _t.log.lines.Count);
        Assert.Contains("no sound card here", _t.log.lines[0].message);
        Assert.Contains("libasound.so.2 is missing", _t.log.lines[1].message);

        _t.world.audio.device = declined;
        var source = Source(Vector3.Zero, 0f);
        source.clip = Clip(0.2);
        source.Play();
        source.Pause();
        source.UnPause();
        // The silent device must not hold up the clock: a 0.2 s clip that was paused and resumed
        // has ended well within the second.
        _t.RunFor(1);
        Assert.False(source.isPlaying);
        _t.world.audio.device.Dispose();
    }

    [Fact]
    public void A_wav_file_has_the_canonical_header_and_one_16_bit_sample_per_sample_of_the_clip()
    {
        var samples = new float[441];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f);
        samples[0] = 1.5f; // out of range: clamped, never wrapped round
        samples[1] = -1f;
        var bytes = WavFile.Encode(new AudioClip("tone", samples, 44100));

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // 44100 samples a second, times one channel, times 2 bytes.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(441 * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(WavFile.HeaderBytes + 441 * 2, bytes.Length);
        // The 1.5 is clamped to 1 and becomes 32767, and -1 becomes -32767: the scale is the same
        // on both sides, so -32768 is not reached.
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
    }

    [Fact]
    public void A_camera_shake_moves_the_view_and_not_the_virtual_camera_and_settles_exactly_back_when_it_ends()
    {
        var camObject = _t.Object("Main Camera");
        var camera = camObject.AddComponent<Camera>();
        var brain = camObject.AddComponent<CameraBrain>();
        var vcam = _t.Object("VCam").AddComponent<VirtualCamera>();
        vcam.FramePoint(new Vector3(2f, 0f, 3f));
        _t.Tick();
        var still = camera.transform.position;

        brain.Shake(0.1f, 0.2f, 20f);
        float early = 0f, late = 0f;
        // Twelve frames at sixty a second span the shake's 0.2 s. The first four give the early
        // peak and the last four the late one, which must be less than half as large.
        for (int frame = 0; frame < 12; frame++)
        {
            _t.Tick();
            float moved = Vector3.Distance(camera.transform.position, still);
            // The small factor allows for float rounding in the distance.
            Assert.True(moved <= 0.1f * 1.0001f, $"frame {frame} moved the view {moved}, more than the shake's 0.1");
            // The virtual camera must stay put: if the shake leaked into its state, later frames
            // would build on a shifted position.
            Assert.Equal(still, vcam.state.position);
            if (frame < 4) early = MathF.Max(early, moved);
            else if (frame >= 8) late = MathF.Max(late, moved);
        }
        Assert.True(early > 0.02f, $"the shake barely moved the view ({early})");
        Assert.True(late < early * 0.5f, $"the shake did not die down: {late} late against {early} early");
        _t.Tick();
        Assert.False(brain.isShaking);
        Assert.Equal(Vector3.Zero, brain.shakeOffset);
        // Compared exactly, not within a tolerance: the offset has to be added to the unshaken
        // position each frame, because adding and taking it away again could leave a rounding
        // drift.
        Assert.Equal(still, camera.transform.position);
    }
}
