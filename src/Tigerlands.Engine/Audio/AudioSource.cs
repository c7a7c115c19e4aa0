using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Audio;

/// <summary>
/// Plays a clip from its object: the main clip (play, stop, pause, loop) and any number of one-shots
/// on top. A source stops when it is disabled, its object deactivated or destroyed, and plays its clip
/// whenever it is enabled if <see cref="PlayOnEnable"/> is set (footsteps restart that way). Spatial sources fade with distance to the
/// listener and pan toward the side they are on.
/// </summary>
public sealed class AudioSource : Component
{
    public const float DefaultMinDistance = 1f;
    public const float DefaultMaxDistance = 100f;

    /// <summary>One-shots a source keeps sounding at once; a further one ends the oldest.</summary>
    public const int MaxOneShots = 12;

    AudioClip? clip;
    float volume = 1f, pitch = 1f, spatialBlend, minDistance = DefaultMinDistance, maxDistance = DefaultMaxDistance;
    bool loop, ignoresGlobalPause;

    // Playback state belongs to this instance alone: copies of the object start silent.
    [NonSerialized] AudioVoice? main;
    // The main voice last stopped: the next play takes it again (footsteps restart by switching the source off and on).
    [NonSerialized] AudioVoice? spareMain;
    [NonSerialized] readonly List<(AudioVoice voice, float scale)> oneShots = [];

    // Finished one-shot voices of this source, kept for its next shots (at most the one-shot limit).
    [NonSerialized] readonly Stack<AudioVoice> spares = new();
    [NonSerialized] AudioSystem? system;
    [NonSerialized] bool warnedInactive, registered;

    /// <summary>The main clip. Changing it stops the main clip that plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            StopMain();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0 (held) to 3; it raises the pitch as it speeds up.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>The main clip starts over when it ends.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main != null) main.Loop = value;
        }
    }

    /// <summary>
    /// Plays the clip whenever the source becomes enabled on an active object (off by default, so that
    /// a scene full of sources does not sound all at once when it loads).
    /// </summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>0 heard the same everywhere (music, interface), 1 fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Full volume up to this distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0.01f, value);
    }

    /// <summary>Silent past this distance.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = MathF.Max(0.01f, value);
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Inverse;

    /// <summary>Keeps playing while the global pause holds every other sound.</summary>
    public bool IgnoresGlobalPause
    {
        get => ignoresGlobalPause;
        set
        {
            ignoresGlobalPause = value;
            if (main != null) main.IgnoresGlobalPause = value;
            foreach (var (v, _) in oneShots) v.IgnoresGlobalPause = value;
        }
    }

    /// <summary>The main clip plays (also while the global pause holds it); false once stopped, paused or ended.</summary>
    public bool IsPlaying => main is { Finished: false, Held: false };

    /// <summary>The main clip was paused with <see cref="Pause"/>.</summary>
    public bool IsPaused => main is { Finished: false, Held: true };

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShots.Count(static o => !o.voice.Finished);

    /// <summary>Seconds into the main clip; setting it moves the playback there.</summary>
    public float PlaybackTime
    {
        get => main is { Finished: false } ? main.Seconds : 0f;
        set
        {
            if (main == null || main.Finished || clip == null) return;
            double frames = Math.Clamp((double)value, 0, clip.Length) * clip.SampleRate;
            main.Position = Math.Min(frames, Math.Max(0, clip.FrameCount - 1));
        }
    }

    /// <summary>Plays the main clip from its beginning (restarting it when it plays already).</summary>
    public void Play()
    {
        if (clip == null) return;
        if (!CanPlay()) return;
        // The stopped voice starts over as the new one: footsteps restarted at every step make no voice each.
        var stopped = main ?? spareMain;
        StopMain();
        spareMain = null;
        var sys = Connect();
        main = sys.Mixer.Start(stopped, clip, loop, pitch);
        main.IgnoresGlobalPause = ignoresGlobalPause;
        ApplyGains(main, 1f, sys);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in oneShots) v.Finished = true;
        oneShots.Clear();
    }

    /// <summary>Holds the main clip where it is.</summary>
    public void Pause()
    {
        if (main is { Finished: false }) main.Held = true;
    }

    /// <summary>Continues the main clip from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (main is { Finished: false }) main.Held = false;
    }

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"{this}: PlayOneShot was given no clip");
            return;
        }
        if (!CanPlay()) return;
        var sys = Connect();
        // A weapon firing every frame would otherwise stack dozens of copies of its shot. A finished shot's
        // voice is taken for the next one.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].voice.Finished) continue;
            if (spares.Count < MaxOneShots) spares.Push(oneShots[i].voice);
            oneShots.RemoveAt(i);
        }
        AudioVoice? spare = spares.Count > 0 ? spares.Pop() : null;
        if (oneShots.Count >= MaxOneShots)
        {
            oneShots[0].voice.Finished = true;
            spare ??= oneShots[0].voice;
            oneShots.RemoveAt(0);
        }
        var v = sys.Mixer.Start(spare, oneShot, false, pitch);
        v.IgnoresGlobalPause = ignoresGlobalPause;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        oneShots.Add((v, scale));
        ApplyGains(v, scale, sys);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/> on the current host.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        AudioSystem.Of(GameHost.RequireCurrent()).PlayClipAtPoint(clip, position, volume);

    protected override void OnEnable()
    {
        Connect();
        if (PlayOnEnable && clip != null) Play();
    }

    protected override void OnDisable() => Disconnect();

    protected override void OnDestroy() => Disconnect();

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        if (!warnedInactive) Log.Warning($"{this} cannot play while it is disabled or its object is inactive");
        warnedInactive = true;
        return false;
    }

    // Sources join the system when they first play or are enabled (a scene builder may play before that).
    AudioSystem Connect()
    {
        system ??= AudioSystem.Of(Host);
        if (!registered)
        {
            system.Register(this);
            registered = true;
        }
        return system;
    }

    void Disconnect()
    {
        Stop();
        if (registered) system?.Unregister(this);
        registered = false;
    }

    void StopMain()
    {
        if (main != null)
        {
            main.Finished = true;
            spareMain = main;
        }
        main = null;
    }

    /// <summary>Called by the audio system each frame before mixing.</summary>
    internal void UpdateVoices(AudioSystem sys)
    {
        if (main != null)
        {
            main.Pitch = pitch;
            ApplyGains(main, 1f, sys);
        }
        foreach (var (v, scale) in oneShots)
        {
            v.Pitch = pitch;
            ApplyGains(v, scale, sys);
        }
    }

    void ApplyGains(AudioVoice v, float scale, AudioSystem sys)
    {
        float g = Mute ? 0f : volume * scale * (IsMusic ? sys.MusicVolume : sys.EffectsVolume);
        var (l, r) = sys.SpatialGains(Transform.Position, spatialBlend, minDistance, maxDistance, Rolloff);
        v.SetGains(l * g, r * g);
    }

    /// <summary>The scene went away without the usual disable calls.</summary>
    internal void Detach() => Disconnect();

    internal void DropFinished()
    {
        // A clip that ended by itself leaves its voice for the next play, as a stopped one does.
        if (main is { Finished: true })
        {
            spareMain = main;
            main = null;
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].voice.Finished) continue;
            if (spares.Count < MaxOneShots) spares.Push(oneShots[i].voice);
            oneShots.RemoveAt(i);
        }
    }
}
