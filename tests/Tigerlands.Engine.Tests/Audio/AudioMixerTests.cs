/*
 * Checks the mixer on its own, by rendering blocks of interleaved stereo floats, and the audio
 * system as a whole, through a host whose device records the output. Heard is the path for the
 * second kind: it places a listener and a speaker, runs the host and returns the peak of each
 * side. The remaining tests drive AudioMixer, AudioSystem.Falloff or WavFile directly and need no
 * scene.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Engine.Tests.Audio.AudioTestKit;

namespace Tigerlands.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Inverse rolloff is min / distance, so 2 / 10 gives 0.2; linear is (max - distance) / (max -
    /// min), so (11 - 6) / 10 gives 0.5. Both are 1 up to the minimum distance and 0 from the
    /// maximum on, even where the inverse curve would still leave a remainder.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 100f, AudioRolloff.Inverse, 1f)]
    [InlineData(1f, 1f, 100f, AudioRolloff.Inverse, 1f)]
    [InlineData(2f, 1f, 100f, AudioRolloff.Inverse, 0.5f)]
    [InlineData(10f, 2f, 100f, AudioRolloff.Inverse, 0.2f)]
    [InlineData(100f, 1f, 100f, AudioRolloff.Inverse, 0f)]
    [InlineData(150f, 1f, 100f, AudioRolloff.Inverse, 0f)]
    [InlineData(5f, 0f, 0f, AudioRolloff.Inverse, 0f)]
    [InlineData(1f, 1f, 11f, AudioRolloff.Linear, 1f)]
    [InlineData(6f, 1f, 11f, AudioRolloff.Linear, 0.5f)]
    [InlineData(11f, 1f, 11f, AudioRolloff.Linear, 0f)]
    public void Falloff_between_min_and_max_distance(float distance, float min, float max, AudioRolloff rolloff, float gain) =>
        Assert.Equal(gain, AudioSystem.Falloff(distance, min, max, rolloff), 4);

    static (float left, float right) Heard(Vector3 speaker, float spatialBlend, float volume = 1f, float master = 1f)
    {
        using var host = new GameHost();
        var capture = new CaptureAudioDevice();
        var sys = AudioSystem.Of(host);
        sys.UseDevice(capture);
        sys.MasterVolume = master;
        var ear = new SceneObject("ear", host.Scenes.Active).AddComponent<AudioListener>();
        ear.Transform.Position = new Vector3(0, 0, 0);
        var o = new SceneObject("speaker", host.Scenes.Active);
        o.Transform.Position = speaker;
        var src = o.AddComponent<AudioSource>();
        src.Clip = Sine(1f, 0.5f);
        src.Loop = true;
        src.SpatialBlend = spatialBlend;
        src.Volume = volume;
        src.Play();
        // The first 0.2 s are recorded and thrown away, so the peaks come only from a sound that
        // is already running.
        host.RunFor(0.2f, Frame);
        capture.Clear();
        host.RunFor(0.2f, Frame);
        // Samples alternate left and right, so even places are the left ear and odd ones the
        // right.
        var left = capture.Samples.Where((_, i) => i % 2 == 0).ToList();
        var right = capture.Samples.Where((_, i) => i % 2 == 1).ToList();
        return (Peak(left), Peak(right));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f)]      // flat: the clip's own level
    [InlineData(0f, 0f, 0.5f, 1f, 0.25f)]   // source volume
    [InlineData(0f, 0f, 1f, 0.5f, 0.25f)]   // master volume
    [InlineData(0f, 0f, 1f, 0f, 0f)]        // muted by the master
    [InlineData(1f, 4f, 1f, 1f, 0.125f)]    // spatial: a quarter at 4 m
    [InlineData(0.5f, 4f, 1f, 1f, 0.3125f)] // half spatial: halfway between
    public void Output_level_follows_volume_master_and_distance(float blend, float distance, float volume, float master, float peak)
    {
        // The speaker is straight ahead, so both sides must match. The clip peaks at 0.5; half
        // blend takes the middle of the flat gain 1 and the distance gain 0.25, which is 0.625,
        // and 0.5 * 0.625 = 0.3125.
        var (l, r) = Heard(new Vector3(0, 0, -distance), blend, volume, master);
        Assert.Equal(peak, l, 2);
        Assert.Equal(peak, r, 2);
    }

    [Fact]
    public void A_sound_to_the_right_is_louder_on_the_right()
    {
        var (l, r) = Heard(new Vector3(2, 0, 0), 1f);
        Assert.True(r > 3 * l, $"left {l} right {r}");
        // At 2 m the distance gain is 0.5, and with the clip's peak of 0.5 that makes 0.25: the
        // near side loses nothing to panning.
        Assert.Equal(0.25f, r, 2);
    }

    [Fact]
    public void Many_loud_voices_never_clip()
    {
        var mixer = new AudioMixer();
        var loud = Sine(0.5f, 1f, 110f);
        // The voices play the same clip from the same moment, so their peaks line up and add to
        // about 24 times full scale before the limiter.
        for (int i = 0; i < 24; i++) mixer.Start(loud).SetGains(1f, 1f);
        var out1 = new float[2 * 4096];
        mixer.Render(out1, 4096);
        float peak = Peak(out1);
        Assert.True(peak < 1f, $"peak {peak}");
        Assert.True(peak > AudioMixer.LimiterKnee, "the limiter bends, it does not silence");
        Assert.All(out1, x => Assert.True(float.IsFinite(x)));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.8f)]
    [InlineData(-0.8f)]
    public void The_limiter_leaves_normal_levels_alone(float x) => Assert.Equal(x, AudioMixer.Limit(x));

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_changes_how_fast_a_clip_runs_out(float pitch, float seconds)
    {
        var mixer = new AudioMixer();
        var v = mixer.Start(Sine(0.5f), pitch: pitch);
        var buf = new float[2 * 441];
        int blocks = 0;
        // A block of 441 frames is 0.01 s, so the half-second clip takes 50 blocks at pitch 1 and
        // 25 at pitch 2. The cap of 1000 blocks turns a voice that never finishes into a failed
        // check instead of an endless loop.
        while (!v.Finished && blocks < 1000)
        {
            mixer.Render(buf, 441);
            blocks++;
        }
        Assert.Equal(seconds, blocks * 0.01f, 2);
    }

    [Fact]
    public void Rendering_and_advancing_move_voices_alike()
    {
        var clip = Sine(2f);
        var a = new AudioMixer();
        var b = new AudioMixer();
        var va = a.Start(clip, pitch: 1.3f);
        var vb = b.Start(clip, pitch: 1.3f);
        var buf = new float[2 * 735];
        // 60 blocks of 735 frames make one second, which at pitch 1.3 uses 1.3 s of the 2 s clip,
        // so neither voice runs out before the positions are compared.
        for (int i = 0; i < 60; i++)
        {
            a.Render(buf, 735);
            b.Advance(735);
        }
        Assert.Equal(va.Position, vb.Position, 3);
    }

    [Fact]
    public void Stereo_clips_keep_their_sides()
    {
        var s = new float[2 * 1000];
        for (int i = 0; i < 1000; i++) { s[2 * i] = 0.5f; s[2 * i + 1] = -0.25f; }
        var mixer = new AudioMixer();
        mixer.Start(new AudioClip("st", s, 44100, 2)).SetGains(1, 1);
        var buf = new float[2 * 500];
        mixer.Render(buf, 500);
        // Index 100 is the left sample of frame 50 and 101 its right. Each side is constant, so
        // the exact frame does not matter.
        Assert.Equal(0.5f, buf[100], 4);
        Assert.Equal(-0.25f, buf[101], 4);
    }

    [Fact]
    public void Wav_files_keep_the_samples()
    {
        var clip = Sine(0.1f, 0.7f);
        // The random part keeps test runs on the same machine from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"tl-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(path, clip);
            var back = WavFile.Read(path);
            Assert.Equal(clip.SampleRate, back.SampleRate);
            Assert.Equal(clip.Samples.Length, back.Samples.Length);
            // The samples may differ slightly, since storing them in the file can round them.
            for (int i = 0; i < clip.Samples.Length; i++) Assert.InRange(back.Samples[i] - clip.Samples[i], -1e-4f, 1e-4f);
        }
        finally
        {
            // Runs when a check fails too, and File.Delete does not throw if the file was never
            // written.
            File.Delete(path);
        }
    }
}
