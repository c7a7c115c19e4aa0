using System.Numerics;

namespace Tigerlands.Engine;

/// <summary>
/// The host's sound: the sources and point sounds that play, the listener they are heard from, the
/// global pause, the master volume and the device. Playback runs in real time (a frozen game's
/// music goes on) unless the global pause holds it. Reach it with <see cref="Of"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    readonly GameHost host;
    readonly List<AudioSource> sources = [];
    readonly List<AudioListener> listeners = [];
    readonly List<PointSound> pointSounds = [];
    float[] scratch = [];
    double framesOwed;

    sealed record PointSound(AudioVoice Voice, Vector3 Position, float Volume, Scene? Scene);

    public AudioSystem(GameHost host, IAudioDevice? device = null)
    {
        this.host = host;
        Device = device ?? new SilentAudioDevice();
        Mixer = new AudioMixer(Device.SampleRate);
    }

    /// <summary>The audio system of <paramref name="host"/>, created (with a silent device) on first use.</summary>
    public static AudioSystem Of(GameHost host) => host.TryGet<AudioSystem>() ?? host.AddSystem(new AudioSystem(host));

    /// <summary>After the behaviours' late updates, so that listener and sources are where the frame left them.</summary>
    public int Order => 900;

    public IAudioDevice Device { get; private set; }

    public AudioMixer Mixer { get; private set; }

    /// <summary>Global pause: every source and one-shot holds its place until lifted; new plays wait too.</summary>
    public bool Paused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    /// <summary>Overall volume 0..1.</summary>
    public float MasterVolume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>Volume 0..1 of the sources marked as music.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume 0..1 of every other sound (sources not marked as music, and sounds played at a point).</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    float musicVolume = 1f, effectsVolume = 1f;

    /// <summary>The listener that sound is heard from (the latest enabled one), or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    public IReadOnlyList<AudioSource> ActiveSources => sources;

    /// <summary>Sounds started at a point that are still playing.</summary>
    public int PointSoundCount => pointSounds.Count;

    /// <summary>Replaces the device (the old one is disposed); voices keep playing on the new one.</summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Device)) return;
        var old = Device;
        Device = device;
        if (device.SampleRate != Mixer.SampleRate)
        {
            var mixer = new AudioMixer(device.SampleRate) { Paused = Mixer.Paused, MasterVolume = Mixer.MasterVolume };
            // Voices read clip positions in clip frames, so they move over unchanged.
            foreach (var v in Mixer.Voices) mixer.Adopt(v);
            Mixer = mixer;
        }
        framesOwed = 0;
        old.Dispose();
    }

    /// <summary>Plays <paramref name="clip"/> once at a point in the world, heard from the listener.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            Log.Warning("PlayClipAtPoint was given no clip");
            return;
        }
        var voice = Mixer.Start(clip);
        pointSounds.Add(new PointSound(voice, position, Math.Clamp(volume, 0f, 1f), host.Scenes.Active));
        var (l, r) = SpatialGains(position, 1f, AudioSource.DefaultMinDistance, AudioSource.DefaultMaxDistance, AudioRolloff.Inverse);
        voice.SetGains(l * volume, r * volume);
    }

    internal void Register(AudioSource s) => sources.Add(s);

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    void IEngineSystem.AfterLateUpdate(float deltaTime) => Mix(host.Time.UnscaledDeltaTime);

    /// <summary>Mixes <paramref name="realSeconds"/> of sound: updates gains, advances voices, feeds the device.</summary>
    internal void Mix(float realSeconds)
    {
        foreach (var s in sources) s.UpdateVoices(this);
        foreach (var p in pointSounds)
        {
            var (l, r) = SpatialGains(p.Position, 1f, AudioSource.DefaultMinDistance, AudioSource.DefaultMaxDistance, AudioRolloff.Inverse);
            p.Voice.SetGains(l * p.Volume * effectsVolume, r * p.Volume * effectsVolume);
        }

        framesOwed += Math.Max(0f, realSeconds) * Mixer.SampleRate;
        int frames = (int)framesOwed;
        framesOwed -= frames;
        if (frames > 0)
        {
            if (Device.WantsSound)
            {
                if (scratch.Length < frames * 2) scratch = new float[frames * 2];
                Mixer.Render(scratch, frames);
                Device.Submit(scratch.AsSpan(0, frames * 2));
            }
            else Mixer.Advance(frames);
        }

        pointSounds.RemoveAll(static p => p.Voice.Finished);
        foreach (var s in sources) s.DropFinished();
        Mixer.Sweep();
    }

    /// <summary>Left and right gain of a sound at <paramref name="position"/>, blended by <paramref name="spatialBlend"/>.</summary>
    internal (float left, float right) SpatialGains(Vector3 position, float spatialBlend, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        var listener = Listener;
        if (spatialBlend <= 0f || listener == null || !listener.Exists()) return (1f, 1f);
        var lt = listener.Transform;
        var offset = position - lt.Position;
        float d = offset.Length();
        float g = Falloff(d, minDistance, maxDistance, rolloff);
        float pan = 0f;
        if (d > 1e-4f) pan = Vector3.Dot(offset / d, lt.Right) * 0.8f;
        float gain = 1f + (g - 1f) * spatialBlend;
        pan *= spatialBlend;
        return (gain * MathF.Min(1f, 1f - pan), gain * MathF.Min(1f, 1f + pan));
    }

    /// <summary>Gain at <paramref name="distance"/>: 1 up to the minimum distance, silent past the maximum.</summary>
    public static float Falloff(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        minDistance = MathF.Max(minDistance, 1e-3f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return rolloff == AudioRolloff.Linear
            ? 1f - (distance - minDistance) / (maxDistance - minDistance)
            : minDistance / distance;
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        foreach (var p in pointSounds)
            if (p.Scene == scene) Mixer.Stop(p.Voice);
        pointSounds.RemoveAll(static p => p.Voice.Finished);
        foreach (var s in sources.Where(s => s.IsDestroyed || s.Object.Scene == scene).ToArray()) s.Detach();
        listeners.RemoveAll(l => l.IsDestroyed || l.Object.Scene == scene);
        Mixer.Sweep();
    }

    void IEngineSystem.Shutdown()
    {
        Device.Dispose();
        Device = new SilentAudioDevice(Mixer.SampleRate);
    }
}

/// <summary>How a spatial sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Like real sound: half as loud at twice the minimum distance; silent past the maximum.</summary>
    Inverse,
    /// <summary>Straight from full at the minimum distance to silent at the maximum.</summary>
    Linear,
}
