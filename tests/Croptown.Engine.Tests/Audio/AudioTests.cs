/*
 * Checks how clips hold samples, how they are written as wave data, and how an AudioSource starts,
 * scales and ends voices on its audio device. Most playback tests begin with Fixture, which puts a
 * source in a world whose audio service runs on a NullAudioDevice. They then move time on with
 * StepSeconds and look at IsPlaying on the source or at Voices on the device. The step lengths lie
 * a little before and a little after the expected end of a sound, so a change to a clip length
 * means changing the steps with it.
 */
using Croptown.Engine.Tests.Net;

namespace Croptown.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second, 0.25 s becomes 250 silent samples. Rounding comes before the cast
    /// because a product just below a whole number would otherwise lose a sample.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)MathF.Round(seconds * 1000)], 1000);

    /// <summary>
    /// The service is added before the scene is built, so the source plays on the very device
    /// returned here and its voices can be inspected.
    /// </summary>
    private static (TestWorld Host, AudioSource Source, NullAudioDevice Device) Fixture()
    {
        var host = new TestWorld();
        var device = new NullAudioDevice();
        host.World.AddService(new AudioService(device));
        AudioSource source = null!;
        host.Build(_ => source = host.World.CreateObject("Speaker").AddBehaviour<AudioSource>());
        return (host, source, device);
    }

    /// <summary>
    /// The expected values fit a scale of 32767 with rounding: 0.5 gives 16383.5 and is stored as
    /// 16384, while -1 gives -32767. Values beyond either limit are held there, and NaN becomes
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    public void A_wave_file_holds_the_samples_as_sixteen_bits_held_at_the_limits(float sample, short pcm)
    {
        using var file = new MemoryStream();
        WaveFile.Write(new AudioClip("one", new[] { sample, 0.25f }, 8000), file);
        var bytes = file.ToArray();
        // A 44-byte header is followed by two bytes a sample, so the samples start at bytes 44 and
        // 46. The second, 0.25, must come out as 8192 whatever the first one was.
        Assert.Equal(44 + 4, bytes.Length);
        Assert.Equal(pcm, BitConverter.ToInt16(bytes, 44));
        Assert.Equal(8192, BitConverter.ToInt16(bytes, 46));
    }

    [Fact]
    public void Clips_hold_float_or_sixteen_bit_samples_and_know_their_length()
    {
        // Four interleaved samples in two channels make two frames, and at four frames a second
        // they last half a second.
        var stereo = new AudioClip("stereo", new short[] { short.MinValue, 0, 16384, short.MaxValue }, sampleRate: 4, channels: 2);
        Assert.Equal(2, stereo.FrameCount);
        Assert.Equal(0.5f, stereo.Length);
        // Sixteen-bit input is divided by 32768, so the lowest value is exactly -1 and the highest
        // stays just below 1.
        Assert.Equal(new[] { -1f, 0f, 0.5f, 32767f / 32768f }, stereo.Samples.ToArray());

        Assert.Equal(1.5f, Clip("mono", 1.5f).Length, 4);
        // Six samples would fill one frame of six channels, so it is the channel count that is
        // refused. In the next case two channels are fine, but three samples leave a frame half
        // filled.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("surround", new float[6], 1000, channels: 6));
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 1000, channels: 2));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // sound runs in real time: a frozen game does not hold it
    public void The_silent_device_keeps_time_and_ends_a_clip_after_its_length(float timeScale)
    {
        var (host, source, _) = Fixture();
        host.Time.Scale = timeScale;
        source.Clip = Clip("chime", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);

        // The steps add up to 0.45 s and then 0.55 s, either side of the clip's 0.5 s, and must do
        // so even when the game's time scale is zero.
        host.StepSeconds(0.45f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(9f, AudioSource.MaxPitch)] // out of range: kept within bounds
    [InlineData(float.NaN, 1f)]
    public void The_pitch_of_a_source_reaches_the_device_and_sets_how_fast_a_clip_runs_out(float asked, float played)
    {
        var (host, source, device) = Fixture();
        source.Pitch = asked;
        source.Clip = Clip("chime", 2f);
        source.Play();
        source.PlayOneShot(Clip("coin", 2f));
        // The clip and the one-shot both take the source's pitch as it was kept, not as it was
        // asked for.
        Assert.Equal(new[] { played, played }, device.Voices.Select(v => v.Pitch));

        // A clip of 2 s lasts 2 / pitch seconds. At pitch 2 it is still heard after 0.9 s and has
        // ended by 1.1 s; dividing the steps by the pitch keeps the same margins for each case.
        host.StepSeconds(1.8f / played);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.4f / played);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var (host, source, device) = Fixture();
        source.Clip = Clip("engine", 0.25f);
        source.Loop = true;
        source.Play();
        // This covers six full rounds of the 0.25 s clip and part of a seventh, so the position
        // has to wrap to stay within the clip.
        host.StepSeconds(1.6f);
        Assert.True(source.IsPlaying);
        Assert.InRange(device.Voices.Single().Position, 0f, 0.25f);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Playing_again_cuts_off_the_clip_but_one_shots_overlap_and_follow_the_volume()
    {
        var (host, source, device) = Fixture();
        source.Volume = 0.8f;
        source.Clip = Clip("click", 1f);
        source.Play();
        // The second Play replaces the first voice instead of adding one, which leaves a single
        // voice.
        source.Play();
        Assert.Single(device.Voices);

        var coin = Clip("coin", 0.3f);
        source.PlayOneShot(coin, 0.5f);
        source.PlayOneShot(coin, 0.5f);
        // A one-shot's volume is its own factor times that of the source: 0.5 * 0.8 = 0.4.
        Assert.Equal(new[] { 0.8f, 0.4f, 0.4f }, device.Voices.Select(v => v.Volume));

        // Voices already sounding follow the change, and the one-shots keep their factor: 0.5 *
        // 0.5 = 0.25.
        source.Volume = 0.5f;
        Assert.Equal(new[] { 0.5f, 0.25f, 0.25f }, device.Voices.Select(v => v.Volume));

        // The one-shots end on their own; the clip goes on.
        host.StepSeconds(0.4f);
        Assert.Equal(new[] { "click" }, device.Voices.Select(v => v.Clip.Name));

        source.PlayOneShot(coin);
        // Stop ends one-shots as well as the clip, so no voice may remain.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        var (host, source, _) = Fixture();
        source.PlayOneShot(Clip("pop", 0.2f));
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_built_to_play_on_creation_starts_at_once_but_one_added_at_run_time_waits_for_play()
    {
        var host = new TestWorld();
        var device = new NullAudioDevice();
        host.World.AddService(new AudioService(device));
        var clip = Clip("horn", 3f);
        // The fields are set inside the build function, before the creation step runs, so that
        // step already sees the clip, the volume and PlayOnCreate.
        var prefab = new Prefab("Horn", w =>
        {
            var obj = w.CreateObject("Horn");
            var s = obj.AddBehaviour<AudioSource>();
            s.Clip = clip;
            s.PlayOnCreate = true;
            s.Volume = 0.3f;
            return obj;
        });
        host.Build(_ => { });

        // Added to a live object, the source has come alive before its fields are set: it stays silent.
        var template = host.World.CreateObject("Template");
        var silent = template.AddBehaviour<AudioSource>();
        silent.Clip = clip;
        silent.PlayOnCreate = true;
        Assert.False(silent.IsPlaying);

        var copy = host.World.Instantiate(prefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.True(copy.GetBehaviour<AudioSource>()!.IsPlaying);
        Assert.Equal(0.3f, device.Voices.Single().Volume);

        // Destroying the object cuts the sound off, long before the clip's end.
        host.World.Destroy(copy, 2f);
        // After 1.9 s the two-second delay is still running; after 2.1 s the object and its voice
        // are gone, though the clip lasts 3 s.
        host.StepSeconds(1.9f);
        Assert.Single(device.Voices);
        host.StepSeconds(0.2f);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void Deactivating_stops_the_sound_reactivating_replays_an_autoplaying_source_and_a_disabled_source_stays_silent()
    {
        var (host, source, device) = Fixture();
        source.Clip = Clip("music", 10f);
        source.Loop = true;
        // The source was created before this is set, so Play is still needed here; the flag counts
        // when the object is activated again below.
        source.PlayOnCreate = true;
        source.Play();

        source.GameObject.SetActive(false);
        Assert.Empty(device.Voices);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);

        using (var log = new LogCapture())
        {
            source.Enabled = false;
            source.Play();
            source.Enabled = true;
            source.Stop();
            source.Clip = null;
            source.Play();
            // One warning is for Play on the disabled source, the other for Play without a clip.
            Assert.Equal(2, log.Matching("AudioSource on Speaker", LogLevel.Warning).Count);
        }
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_world_without_an_audio_service_gets_the_silent_device()
    {
        var host = new TestWorld();
        AudioSource source = null!;
        host.Build(_ => source = host.World.CreateObject("Speaker").AddBehaviour<AudioSource>());
        source.PlayOneShot(Clip("beep", 0.1f));
        // No service was added by the test, yet RequireService finds one, because the source has
        // already played through it.
        Assert.IsType<NullAudioDevice>(host.World.RequireService<AudioService>().Device);
        host.StepSeconds(0.15f);
        Assert.False(source.IsPlaying);
    }
}
