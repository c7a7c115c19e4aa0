/*
 * Covers sound output in two parts: what RaylibAudio.Install sets up on a windowed and on a
 * headless host, and the order in which StereoQueue gives back its frames. The host tests judge
 * the outcome by the installed device and by the shared Log, which they clear first so that
 * earlier messages do not count.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;

namespace Tigerlands.Window.Tests.Audio;

public class RaylibAudioTests
{
    static AudioClip Tone()
    {
        var s = new float[44100];
        // The wave peaks at 0.3 and advances 0.05 radians a sample, so one cycle takes about 126
        // samples.
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 0.05f);
        return new AudioClip("tone", s);
    }

    [Fact]
    public void The_device_opens_or_the_game_goes_on_silent_with_one_warning()
    {
        Log.ClearRecent();
        // The block disposes the host before the last assertion, so errors logged while shutting
        // down are caught too.
        using (var host = new GameHost(new HostOptions { Headless = false }))
        {
            var sys = RaylibAudio.Install(host);
            var o = new SceneObject("speaker", host.Scenes.Active);
            var src = o.AddComponent<AudioSource>();
            src.PlayOnEnable = false;
            src.Clip = Tone();
            src.Play();
            host.RunFor(0.5f, 1f / 60f);
            // Playback time must advance with or without a device; the comparison is to one
            // decimal place.
            Assert.Equal(0.5f, src.PlaybackTime, 1);
            // Either outcome passes, so the test also runs on a machine without sound. With a
            // device, the bound of four buffers shows that mixed frames do not pile up.
            if (sys.Device is RaylibAudioDevice rd)
                Assert.True(rd.QueuedFrames <= 4 * RaylibAudioDevice.BufferFrames, "the stream takes what is mixed");
            else
                Assert.Single(Log.Messages, m => m.StartsWith("No audio device", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_headless_host_stays_silent_without_touching_the_device()
    {
        Log.ClearRecent();
        using var host = new GameHost(new HostOptions { Headless = true });
        var sys = RaylibAudio.Install(host);
        Assert.IsType<SilentAudioDevice>(sys.Device);
        Assert.DoesNotContain(Log.Messages, m => m.StartsWith("No audio device", StringComparison.Ordinal));
    }
}

public class StereoQueueTests
{
    /// <summary>
    /// Frame i holds i on the left and -i on the right, so swapped channels or a slip by one sample
    /// would show.
    /// </summary>
    static float[] Frames(int from, int count) =>
        Enumerable.Range(from, count).SelectMany(i => new[] { (float)i, -(float)i }).ToArray();

    [Theory]
    [InlineData(new[] { 3, 2 }, 4, new[] { 0, 1, 2, 3 }, 1)]        // in order
    [InlineData(new[] { 6, 4 }, 4, new[] { 2, 3, 4, 5 }, 4)]        // overflow drops the oldest
    [InlineData(new[] { 12 }, 2, new[] { 4, 5 }, 6)]                // one push larger than the queue keeps its newest
    [InlineData(new[] { 2 }, 4, new[] { 0, 1, -1, -1 }, 0)]         // short: the rest is silence
    public void Frames_come_out_oldest_first(int[] pushes, int pop, int[] expected, int left)
    {
        // The queue holds 8 frames. Pushing 6 and then 4 makes 10, so frames 0 and 1 are dropped;
        // popping 4 gives 2 to 5 and leaves 4.
        var q = new StereoQueue(8);
        int next = 0;
        foreach (var n in pushes)
        {
            q.Push(Frames(next, n));
            next += n;
        }
        var outp = new float[pop * 2];
        q.Pop(outp);
        for (int i = 0; i < pop; i++)
        {
            // Frame numbers start at 0, so -1 is free to mark a place where silence is expected.
            float want = expected[i] < 0 ? 0 : expected[i];
            Assert.Equal(want, outp[2 * i]);
            Assert.Equal(-want, outp[2 * i + 1]);
        }
        Assert.Equal(left, q.Frames);
    }
}
