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

    // More queued than this means the game produced faster than the card played; the oldest is dropped.
    const int MaxQueuedFrames = BufferFrames * 8;

    readonly float[] queue = new float[MaxQueuedFrames * 2];
    readonly float[] block = new float[BufferFrames * 2];
    int queuedFrames;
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
    public int QueuedFrames => queuedFrames;

    /// <summary>Opens the default audio device, or gives a silent device (with one warning) when there is none.</summary>
    public static IAudioDevice OpenOrSilent(int sampleRate = 44100)
    {
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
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
        int frames = interleavedStereo.Length / 2;
        if (frames >= MaxQueuedFrames)
        {
            interleavedStereo = interleavedStereo[^(MaxQueuedFrames * 2)..];
            frames = MaxQueuedFrames;
        }
        int overflow = queuedFrames + frames - MaxQueuedFrames;
        if (overflow > 0) Drop(overflow);
        interleavedStereo.CopyTo(queue.AsSpan(queuedFrames * 2));
        queuedFrames += frames;
        Feed();
    }

    void Feed()
    {
        while (queuedFrames >= BufferFrames && RL.IsAudioStreamProcessed(stream))
        {
            queue.AsSpan(0, BufferFrames * 2).CopyTo(block);
            Drop(BufferFrames);
            fixed (float* p = block) RL.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    void Drop(int frames)
    {
        frames = Math.Min(frames, queuedFrames);
        queue.AsSpan(frames * 2, (queuedFrames - frames) * 2).CopyTo(queue);
        queuedFrames -= frames;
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
