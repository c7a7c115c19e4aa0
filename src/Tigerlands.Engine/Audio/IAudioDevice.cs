namespace Tigerlands.Engine.Audio;

/// <summary>
/// Where mixed sound goes. Once a frame the audio system mixes the frame's worth of sound (in real
/// time) and hands it to <see cref="Submit"/>; a device that <see cref="WantsSound"/> false lets the
/// system only advance the voices, which costs nearly nothing.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Output sample rate of the device.</summary>
    int SampleRate { get; }

    /// <summary>False for a device that plays nothing (headless, no sound card).</summary>
    bool WantsSound { get; }

    /// <summary>Takes <paramref name="interleavedStereo"/> (frames × 2 floats, -1..1) for playback.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>Plays nothing: used headless and when the machine has no audio device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public SilentAudioDevice(int sampleRate = 44100) { SampleRate = sampleRate; }

    public string Name => "silent";
    public int SampleRate { get; }
    public bool WantsSound => false;
    public void Submit(ReadOnlySpan<float> interleavedStereo) { }
    public void Dispose() { }
}

/// <summary>Keeps everything it is given (tests and offline rendering).</summary>
public sealed class CaptureAudioDevice : IAudioDevice
{
    readonly List<float> samples = [];

    public CaptureAudioDevice(int sampleRate = 44100) { SampleRate = sampleRate; }

    public string Name => "capture";
    public int SampleRate { get; }
    public bool WantsSound => true;

    /// <summary>Everything submitted so far, interleaved stereo.</summary>
    public IReadOnlyList<float> Samples => samples;

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        foreach (var s in interleavedStereo) samples.Add(s);
    }

    public void Clear() => samples.Clear();

    public void Dispose() { }
}
