using Raylib_cs;
using Tigerlands.Engine;
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Plays the mixer's output on raylib's audio stream. The system hands over each frame's mix; the
/// device queues it and refills the stream's buffers as raylib finishes them. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream buffer: about 23 ms at 44.1 kHz; raylib keeps two in flight.</summary>
    public const int BufferFrames = 1024;

    // More queued than this (about 90 ms) means the game produced faster than the card played; the oldest is dropped.
    const int MaxQueuedFrames = BufferFrames * 4;

    readonly StereoQueue queue = new(MaxQueuedFrames);
    readonly float[] block = new float[BufferFrames * 2];
    AudioStream stream;
    bool open;

    RaylibAudioDevice(int sampleRate, AudioStream stream)
    {
        SampleRate = sampleRate;
        this.stream = stream;
        open = true;
    }

    public string Name => "raylib";
    public int SampleRate { get; }
    public bool WantsSound => open;

    /// <summary>Frames waiting to go to the stream.</summary>
    public int QueuedFrames => queue.Frames;

    /// <summary>Opens the default audio device, or gives a silent device (with one warning) when there is none.</summary>
    public static IAudioDevice OpenOrSilent(int sampleRate = 44100)
    {
        try
        {
            NativeLog.Install(); // the sound library's probing goes to the log file, not the terminal
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
                return Silent(sampleRate, "the sound card did not open");
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var s = RL.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(s))
            {
                RL.CloseAudioDevice();
                return Silent(sampleRate, "no audio stream could be made");
            }
            RL.PlayAudioStream(s);
            Log.Info($"Audio device open: {sampleRate} Hz stereo");
            return new RaylibAudioDevice(sampleRate, s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Silent(sampleRate, e.Message);
        }
    }

    static SilentAudioDevice Silent(int sampleRate, string why)
    {
        Log.Warning($"No audio device: the game goes on silent ({why})");
        return new SilentAudioDevice(sampleRate);
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open) return;
        queue.Push(interleavedStereo);
        while (queue.Frames >= BufferFrames && RL.IsAudioStreamProcessed(stream))
        {
            queue.Pop(block);
            fixed (float* p = block) RL.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}

/// <summary>
/// Interleaved stereo frames waiting for the sound card, first in first out. When more arrive than
/// it holds, the oldest go: late sound is worse than a skipped moment.
/// </summary>
internal sealed class StereoQueue
{
    readonly float[] data;
    int frames;

    public StereoQueue(int capacityFrames) { data = new float[capacityFrames * 2]; }

    public int Frames => frames;
    public int Capacity => data.Length / 2;

    public void Push(ReadOnlySpan<float> interleaved)
    {
        int n = interleaved.Length / 2;
        if (n >= Capacity)
        {
            interleaved[^(Capacity * 2)..].CopyTo(data);
            frames = Capacity;
            return;
        }
        int overflow = frames + n - Capacity;
        if (overflow > 0) Drop(overflow);
        interleaved[..(n * 2)].CopyTo(data.AsSpan(frames * 2));
        frames += n;
    }

    /// <summary>Takes the oldest <paramref name="into"/>.Length / 2 frames; missing ones are silence.</summary>
    public void Pop(Span<float> into)
    {
        int n = Math.Min(into.Length / 2, frames);
        data.AsSpan(0, n * 2).CopyTo(into);
        into[(n * 2)..].Clear();
        Drop(n);
    }

    void Drop(int n)
    {
        n = Math.Min(n, frames);
        data.AsSpan(n * 2, (frames - n) * 2).CopyTo(data);
        frames -= n;
    }
}

/// <summary>Connects a host's sound to the machine's audio device.</summary>
public static class RaylibAudio
{
    /// <summary>
    /// Gives <paramref name="host"/> its audio system on the raylib device; a headless host, or a
    /// machine without a sound card, goes on silent.
    /// </summary>
    public static AudioSystem Install(GameHost host)
    {
        var sys = AudioSystem.Of(host);
        if (!host.Options.Headless) sys.UseDevice(RaylibAudioDevice.OpenOrSilent(sys.Mixer.SampleRate));
        return sys;
    }
}
