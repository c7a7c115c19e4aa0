/*
 * Makes what the audio tests share: sine clips, a host with one source ready to play, and the peak
 * and RMS of a list of samples.
 */
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Audio;

static class AudioTestKit
{
    public const float Frame = 1f / 50f;

    /// <summary>A sine clip of <paramref name="seconds"/> at <paramref name="amplitude"/>.</summary>
    public static AudioClip Sine(float seconds, float amplitude = 0.5f, float hz = 440f, int rate = 44100)
    {
        // The cast drops any part sample, so 0.25 s at 44100 gives 11025 samples.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("sine", s, rate);
    }

    /// <summary>
    /// The caller owns the host and has to dispose it. PlayOnEnable is set after the source is
    /// added, so a test switches Enabled off and on to use it.
    /// </summary>
    public static (GameHost host, AudioSource source) HostWithSource(AudioClip clip, bool playOnEnable = false)
    {
        var host = new GameHost();
        var o = new SceneObject("speaker", host.Scenes.Active);
        var src = o.AddComponent<AudioSource>();
        src.PlayOnEnable = playOnEnable;
        src.Clip = clip;
        return (host, src);
    }

    public static float Peak(IReadOnlyList<float> s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static float Rms(IReadOnlyList<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        // An empty list would divide zero by zero and give NaN, so it counts as silence.
        return s.Count == 0 ? 0 : (float)Math.Sqrt(sum / s.Count);
    }
}
