using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;

namespace Tigerlands.Window.Tests.Audio;

public class RaylibAudioTests
{
    static AudioClip Tone()
    {
        var s = new float[44100];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 0.05f);
        return new AudioClip("tone", s);
    }

    [Fact]
    public void The_device_opens_or_the_game_goes_on_silent_with_one_warning()
    {
        Log.ClearRecent();
        using (var host = new GameHost(new HostOptions { Headless = false }))
        {
            var sys = RaylibAudio.Install(host);
            var o = new SceneObject("speaker", host.Scenes.Active);
            var src = o.AddComponent<AudioSource>();
            src.PlayOnEnable = false;
            src.Clip = Tone();
            src.Play();
            host.RunFor(0.5f, 1f / 60f);
            Assert.Equal(0.5f, src.PlaybackTime, 1);
            if (sys.Device is RaylibAudioDevice rd)
                Assert.True(rd.QueuedFrames < 8 * RaylibAudioDevice.BufferFrames, "the stream takes what is mixed");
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
