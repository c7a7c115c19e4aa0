/*
 * Fetches the game sounds one by one, prints measurements of their samples and, when folders are
 * given, writes files from them. It then starts 32 looping voices made from the same sounds and
 * times the mixer filling one buffer again and again, after a warm-up.
 */
using System.Diagnostics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Bench;

/// <summary>
/// Renders every game sound (time, length, peak, RMS, spectral centroid), measures the mixer's cost
/// per frame; <c>--wav DIR</c> writes each sound as a WAV file for listening, <c>--png DIR</c> its spectrogram.
/// </summary>
public static class AudioBench
{
    public static int Run(string[] args)
    {
        string? wavDir = null, pngDir = null;
        // Stops one short of the end because a flag needs the argument after it; a flag in last
        // place is ignored.
        for (int i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--wav") wavDir = args[i + 1];
            if (args[i] == "--png") pngDir = args[i + 1];
        }

        Console.WriteLine($"{"sound",-24} {"render ms",9} {"seconds",8} {"ch",3} {"peak",6} {"rms",6} {"centroid Hz",11}");
        // Spans the whole loop, so the final total also holds the analysis and file writing,
        // unlike the time per sound.
        var total = Stopwatch.StartNew();
        foreach (var name in GameSounds.Names)
        {
            var sw = Stopwatch.StartNew();
            var clip = GameSounds.Get(name);
            sw.Stop();
            // Stereo samples are interleaved, so the even indexes give the first channel; the
            // second is not measured.
            var mono = clip.Channels == 1 ? clip.Samples : clip.Samples.Where((_, i) => i % 2 == 0).ToArray();
            float peak = mono.Max(MathF.Abs);
            float rms = MathF.Sqrt(mono.Average(x => x * x));
            float centroid = Spectrum.Centroid(mono, clip.SampleRate);
            Console.WriteLine($"{name,-24} {sw.Elapsed.TotalMilliseconds,9:F1} {clip.Length,8:F2} {clip.Channels,3} {peak,6:F2} {rms,6:F3} {centroid,11:F0}");
            if (wavDir != null) WavFile.Write(Path.Combine(wavDir, name + ".wav"), clip);
            if (pngDir != null) Spectrogram.WritePng(Path.Combine(pngDir, name + ".png"), clip);
        }
        Console.WriteLine($"all sounds rendered in {total.Elapsed.TotalMilliseconds:F0} ms");
        if (wavDir != null) Console.WriteLine($"WAV files in {Path.GetFullPath(wavDir)}");

        // Mixer: a busy moment of 32 voices, one 60 Hz frame at a time.
        var mixer = new AudioMixer();
        var clips = GameSounds.Names.Select(GameSounds.Get).ToArray();
        for (int i = 0; i < 32; i++)
        {
            // Looping keeps the voices busy for the whole run, and the pitches spread from 0.9 to
            // 1.21.
            var v = mixer.Start(clips[i % clips.Length], loop: true, pitch: 0.9f + 0.01f * i);
            v.SetGains(0.3f, 0.3f);
        }
        // At 60 frames a second, 735 samples per channel make 44,100 a second; the buffer holds
        // two channels.
        var buf = new float[735 * 2];
        for (int i = 0; i < 200; i++) mixer.Render(buf, 735);
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var mix = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) mixer.Render(buf, 735);
        mix.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"mixer: 32 voices, {mix.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per 60 Hz frame, {allocated / frames} bytes allocated per frame");
        return 0;
    }
}
