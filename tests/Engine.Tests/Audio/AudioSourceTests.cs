/*
 * Checks how AudioSource and AudioSystem handle timing, pausing, voice limits, distance and group
 * volumes by stepping a World at 60 frames a second and counting frames. NewSource builds a world
 * with one source; a test that looks at what reaches the device passes in a RecordingOutput, which
 * makes no sound and keeps a Voice for each start. Voices are numbered from 1 in starting order,
 * and the tests look them up by that number. Clip lengths turn into frame counts: 0.1 s is 6
 * frames, 0.5 s is 30.
 */
using System.Numerics;
using DuskRaid.Engine.Audio;

namespace DuskRaid.Engine.Tests.Audio;

/// <summary>A device that records what the engine asks of it.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    /// <summary>
    /// One started voice as the engine last set it. Stopped is not cleared again and the entry
    /// stays in Voices, so a test can still inspect a voice after its end.
    /// </summary>
    public sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop, Paused, Stopped;
        public float Volume, Pitch, Pan;
    }

    public readonly Dictionary<int, Voice> Voices = new();
    public int Starts;

    public bool IsAvailable => true;

    public IEnumerable<Voice> Sounding => Voices.Values.Where(v => !v.Stopped && !v.Paused);

    public int StartVoice(AudioClip clip, bool loop, float volume, float pitch, float pan)
    {
        Starts++;
        Voices[Starts] = new Voice { Clip = clip, Loop = loop, Volume = volume, Pitch = pitch, Pan = pan };
        return Starts;
    }

    public void UpdateVoice(int voice, float volume, float pitch, float pan)
    {
        var v = Voices[voice];
        (v.Volume, v.Pitch, v.Pan) = (volume, pitch, pan);
    }

    public void PauseVoice(int voice) => Voices[voice].Paused = true;
    public void ResumeVoice(int voice) => Voices[voice].Paused = false;
    public void StopVoice(int voice) => Voices[voice].Stopped = true;
    public void Update() { }
}

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Silent samples at 1000 Hz; Clip(0.25f) holds 250. The product is rounded because the cast
    /// alone would cut a value just below a whole number down by a sample.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("test", new float[(int)MathF.Round(seconds * 1000)], 1000);

    private static (World World, AudioSystem Audio, AudioSource Source) NewSource(IAudioOutput? output = null)
    {
        var world = new World();
        var audio = AudioSystem.Of(world);
        if (output != null) audio.Output = output;
        var source = world.CreateObject("speaker").AddComponent<AudioSource>();
        return (world, audio, source);
    }

    /// <summary>
    /// Returns the frames stepped until the source stops, 0 when it was not playing. The limit
    /// turns a source that does not stop into a wrong count instead of a hang.
    /// </summary>
    private static int FramesWhilePlaying(World world, AudioSource source, int limit = 1000)
    {
        int n = 0;
        while (source.IsPlaying && n < limit)
        {
            world.Step(Frame);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Frames are length / pitch * 60: 0.5 s at pitch 2 lasts 0.25 s, 15 frames; 0.25 s at pitch
    /// 0.5 lasts 0.5 s, 30 frames.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(0.25f, 0.5f, 30)]
    public void Without_a_device_a_source_plays_for_the_clip_length_at_its_pitch(float length, float pitch, int frames)
    {
        var (world, audio, source) = NewSource();
        Assert.False(audio.Output.IsAvailable);
        source.Clip = Clip(length);
        source.Pitch = pitch;
        world.Step(Frame);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(frames, FramesWhilePlaying(world, source));
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_loop_keeps_playing_and_starts_the_device_voice_again_each_round()
    {
        var device = new RecordingOutput();
        var (world, _, source) = NewSource(device);
        source.Clip = Clip(0.25f);
        source.Loop = true;
        source.Play();
        // A round of 0.25 s is 15 frames, so 120 frames end just as the 8th round does.
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
            Assert.True(source.IsPlaying);
            Assert.InRange(source.Time, 0f, 0.25f);
        }
        Assert.Equal(9, device.Starts); // the first start and one per completed round in 2 s
        Assert.True(device.Voices[1].Loop);

        // Each finished round is silenced on the device soon after its end, so a late device cannot pile voices up.
        for (int i = 0; i < 7; i++) world.Step(Frame);
        // 127 frames have run and the tenth start is due at 135, so the finished round has had 7
        // frames to go silent and no new one has begun.
        Assert.Single(device.Sounding);
        Assert.Equal(9, device.Starts);

        source.Loop = false;
        // Clearing Loop lets the current round run out, with about 8 of its 15 frames left. The
        // range allows a whole round and one frame for rounding.
        Assert.InRange(FramesWhilePlaying(world, source), 1, 16);
    }

    [Fact]
    public void Global_pause_freezes_every_source_and_resumes_where_it_stopped()
    {
        var device = new RecordingOutput();
        var (world, audio, source) = NewSource(device);
        source.Clip = Clip(0.5f);
        source.Play();
        for (int i = 0; i < 10; i++) world.Step(Frame);
        float at = source.Time;

        audio.PausedAll = true;
        for (int i = 0; i < 100; i++) world.Step(Frame);
        Assert.Equal(at, source.Time);
        // A global pause leaves IsPlaying true, while the source's own Pause, tested next, turns
        // it false.
        Assert.True(source.IsPlaying);
        Assert.True(device.Voices[1].Paused);

        // Started during the pause: waits for the pause to end before it makes a sound.
        var other = world.CreateObject("other").AddComponent<AudioSource>();
        other.Clip = Clip(0.1f);
        other.Play();
        world.Step(Frame);
        Assert.Equal(1, device.Starts);

        audio.PausedAll = false;
        // No step comes between: setting PausedAll to false itself resumes the held voice and
        // starts the waiting one as voice 2.
        Assert.False(device.Voices[1].Paused);
        Assert.Equal(2, device.Starts);
        // 30 frames less the 10 played before the pause; the 101 paused steps used up none of the
        // clip.
        Assert.Equal(20, FramesWhilePlaying(world, source));
    }

    [Fact]
    public void A_source_pause_holds_its_position_until_unpaused()
    {
        var (world, _, source) = NewSource();
        source.Clip = Clip(0.5f);
        source.Play();
        for (int i = 0; i < 6; i++) world.Step(Frame);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        for (int i = 0; i < 60; i++) world.Step(Frame);
        source.UnPause();
        // 30 - 6 = 24, so the 60 steps spent paused do not count.
        Assert.Equal(24, FramesWhilePlaying(world, source));
    }

    [Fact]
    public void One_shots_overlap_and_end_by_their_own_lengths()
    {
        var device = new RecordingOutput();
        var (world, _, source) = NewSource(device);
        var shot = Clip(0.1f);
        source.PlayOneShot(shot);
        world.Step(Frame);
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(Clip(0.3f));
        Assert.Equal(3, source.PlayingOneShots);
        Assert.Equal(3, device.Sounding.Count());
        // One-shots are counted in PlayingOneShots and leave IsPlaying false, since that speaks
        // for the source's own clip.
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, device.Voices[2].Volume, 4);

        for (int i = 0; i < 5; i++) world.Step(Frame);
        Assert.Equal(2, source.PlayingOneShots); // the first has run its 0.1 s, the second has not
        // The 0.3 s shot needs 18 frames and has had 5, so 20 more outlast both it and the second
        // shot.
        for (int i = 0; i < 20; i++) world.Step(Frame);
        Assert.Equal(0, source.PlayingOneShots);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_deactivating_the_object_stops_all_its_voices(bool destroy)
    {
        var device = new RecordingOutput();
        var (world, audio, source) = NewSource(device);
        // Clips of 5 s cannot run out in the two steps of this test, so the voices must be stopped
        // by the destroying or the deactivation.
        source.Clip = Clip(5f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(5f));
        world.Step(Frame);
        if (destroy) world.Destroy(source.SceneObject);
        else source.SceneObject.SetActive(false);
        world.Step(Frame);
        Assert.All(device.Voices.Values, v => Assert.True(v.Stopped));
        Assert.Equal(0, audio.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.PlayingOneShots);
    }

    [Fact]
    public void Play_on_start_begins_when_the_object_becomes_active()
    {
        var world = new World();
        var o = world.CreateObject("music");
        // Made inactive before the source is added, so the step below does not start it.
        // SetActive(true) later starts playback within the call, with no step needed.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.PlayOnStart = true;
        world.Step(Frame);
        Assert.False(source.IsPlaying);
        o.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic)]
    [InlineData(AudioRolloff.Linear)]
    public void Distance_attenuation_never_rises_with_distance(AudioRolloff rolloff)
    {
        float previous = float.MaxValue;
        // Runs past the maximum distance of 50 to cover the far end too. 0.25 is exact in binary,
        // so the sum gathers no rounding error.
        for (float d = 0f; d <= 60f; d += 0.25f)
        {
            float g = AudioSystem.Attenuation(d, 2f, 50f, rolloff);
            Assert.InRange(g, 0f, 1f);
            Assert.True(g <= previous, $"gain rose at {d}");
            previous = g;
        }
        Assert.Equal(1f, AudioSystem.Attenuation(2f, 2f, 50f, rolloff));
        Assert.True(AudioSystem.Attenuation(20f, 2f, 50f, rolloff) < AudioSystem.Attenuation(10f, 2f, 50f, rolloff));
        float far = AudioSystem.Attenuation(60f, 2f, 50f, rolloff);
        // Past the maximum the linear curve is silent, while the logarithmic one stays at minimum
        // / maximum, 2 / 50 = 0.04.
        Assert.Equal(rolloff == AudioRolloff.Linear ? 0f : 2f / 50f, far, 5);
    }

    [Fact]
    public void A_spatial_source_fades_with_distance_and_pans_toward_its_side_of_the_listener()
    {
        var device = new RecordingOutput();
        var (world, _, source) = NewSource(device);
        var ears = world.CreateObject("camera");
        ears.AddComponent<AudioListener>();
        ears.Transform.Rotation = MathX.FromEuler(new Vector3(0, 90, 0)); // facing +X: its right is -Z
        source.Spatial = true;
        source.MinDistance = 1f;
        source.MaxDistance = 100f;
        source.Clip = Clip(10f);
        source.Loop = true;
        source.Play();

        var volumes = new List<float>();
        // 0.5 lies inside MinDistance and gives full volume; the other three lie beyond it and
        // must get strictly quieter.
        foreach (float d in new[] { 0.5f, 2f, 5f, 20f })
        {
            // Along -Z, the listener's right, so the pan must be positive; the later move to +Z
            // puts the source on the left.
            source.Transform.Position = new Vector3(0, 0, -d);
            world.Step(Frame);
            volumes.Add(device.Voices[1].Volume);
            Assert.True(device.Voices[1].Pan > 0.5f);
        }
        Assert.Equal(1f, volumes[0]);
        Assert.True(volumes[1] > volumes[2] && volumes[2] > volumes[3], string.Join(", ", volumes));

        source.Transform.Position = new Vector3(0, 0, 5);
        world.Step(Frame);
        Assert.True(device.Voices[1].Pan < -0.5f);
    }

    [Fact]
    public void When_voices_run_short_the_less_important_sound_gives_way()
    {
        var device = new RecordingOutput();
        var (world, audio, ambience) = NewSource(device);
        audio.MaxVoices = 2;
        // A larger number means less important, so 200 gives way to 100.
        ambience.Priority = 200;
        ambience.Clip = Clip(5f);
        ambience.Play();
        var gun = world.CreateObject("gun").AddComponent<AudioSource>();
        gun.Priority = 100;
        gun.PlayOneShot(Clip(1f));
        // The first shot took the second and last voice, so this one has to take the voice of
        // ambience.
        gun.PlayOneShot(Clip(1f));
        Assert.False(ambience.IsPlaying);
        Assert.True(device.Voices[1].Stopped);
        Assert.Equal(2, gun.PlayingOneShots);

        ambience.Play(); // less important than everything playing: does not play
        Assert.False(ambience.IsPlaying);
        Assert.Equal(2, audio.ActiveVoiceCount);
    }

    [Fact]
    public void Playing_without_a_clip_is_reported_once_and_does_nothing()
    {
        var capture = new DuskRaid.Engine.Platform.CaptureLogSink();
        var world = new World(new WorldOptions { Log = new DuskRaid.Engine.Platform.Log(capture) });
        var source = world.CreateObject("mute").AddComponent<AudioSource>();
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(["AudioSource on mute has no clip to play"], capture.TextsOf(DuskRaid.Engine.Platform.LogLevel.Warning));
    }

    [Fact]
    public void A_group_volume_scales_only_its_own_sources_under_the_master_and_changes_a_playing_voice_at_once()
    {
        var device = new RecordingOutput();
        var (world, audio, music) = NewSource(device);
        music.Group = AudioGroup.Music;
        music.Clip = Clip(2f);
        music.Play();
        var shot = world.CreateObject("gun").AddComponent<AudioSource>();
        shot.Clip = Clip(2f);
        shot.Play();
        world.Step(Frame);
        Assert.Equal((1f, 1f), (device.Voices[1].Volume, device.Voices[2].Volume));

        audio.SetGroupVolume(AudioGroup.Music, 0.5f);
        audio.MasterVolume = 0.5f;
        // The step carries the new volumes to voices already playing. Music gets 0.5 * 0.5 = 0.25;
        // the shot, left in its default group, gets the master's 0.5 alone.
        world.Step(Frame);
        Assert.Equal(0.25f, device.Voices[1].Volume, 4);
        Assert.Equal(0.5f, device.Voices[2].Volume, 4);

        audio.SetGroupVolume(AudioGroup.Voice, 2f);   // held to 1
        // NaN reads back as full volume, 1; the earlier 0.5 is not kept.
        audio.SetGroupVolume(AudioGroup.Music, float.NaN);
        Assert.Equal((1f, 1f), (audio.GroupVolume(AudioGroup.Voice), audio.GroupVolume(AudioGroup.Music)));
    }
}
