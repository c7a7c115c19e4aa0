/*
 * Holds PCM sound in memory and derives its frame count and duration from the sample array, rate
 * and channel count given at construction.
 */
namespace Tigerlands.Engine.Assets;

/// <summary>Sound as PCM samples in memory (interleaved when stereo, -1..1).</summary>
public sealed class AudioClip : Asset
{
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        // Kept by reference, so later writes to the caller's array change the clip.
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// One frame spans all channels: 88200 stereo samples make 44100 frames; integer division drops
    /// an incomplete last frame.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;
}
