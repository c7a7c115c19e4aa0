namespace Tigerlands.Engine;

/// <summary>
/// One playing sound: a clip, a read position and the gains the mixer applies. Sources own voices;
/// the mixer advances them and marks them finished when a clip that does not loop runs out.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip) { Clip = clip; }

    public AudioClip Clip { get; private set; }

    /// <summary>In the mixer's list (a finished voice stays there until the next sweep).</summary>
    internal bool listed;

    /// <summary>Makes a finished voice a fresh one of <paramref name="clip"/>, from its beginning.</summary>
    internal void Reuse(AudioClip clip, bool loop, float pitch)
    {
        Clip = clip;
        Position = 0;
        Loop = loop;
        Pitch = pitch;
        Held = false;
        IgnoresGlobalPause = false;
        Finished = false;
        TargetLeft = TargetRight = 1f;
        currentLeft = currentRight = 0f;
        gainsPrimed = false;
    }

    /// <summary>Read position in frames of the clip.</summary>
    public double Position { get; internal set; }

    /// <summary>Playback speed: 1 normal, 2 an octave up.</summary>
    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    /// <summary>Held by its source (local pause); the global pause is the mixer's.</summary>
    public bool Held { get; internal set; }

    /// <summary>Keeps playing through the global pause (interface sounds of a pause menu).</summary>
    public bool IgnoresGlobalPause { get; internal set; }

    /// <summary>Ran out (or was stopped); the mixer drops it.</summary>
    public bool Finished { get; internal set; }

    /// <summary>Gains the voice should reach on the left and right channel.</summary>
    internal float TargetLeft = 1f, TargetRight = 1f;

    // Gains in use; they glide to the targets over one block so that moving sources do not click.
    internal float currentLeft, currentRight;
    internal bool gainsPrimed;

    /// <summary>Seconds into the clip.</summary>
    public float Seconds => (float)(Position / Clip.SampleRate);

    internal void SetGains(float left, float right)
    {
        TargetLeft = left;
        TargetRight = right;
        if (!gainsPrimed)
        {
            currentLeft = left;
            currentRight = right;
            gainsPrimed = true;
        }
    }
}

/// <summary>
/// Mixes every playing voice into interleaved stereo floats at <see cref="SampleRate"/>, applies the
/// master volume and a soft limiter so that many loud sounds at once never clip.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Output below this level passes unchanged; above it the limiter bends the signal toward 1.</summary>
    public const float LimiterKnee = 0.8f;

    readonly List<AudioVoice> voices = [];
    float masterVolume = 1f;

    public AudioMixer(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Overall volume 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Global pause: no voice advances (except those that ignore it); positions are kept.</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>Starts a voice of <paramref name="clip"/> from its beginning.</summary>
    public AudioVoice Start(AudioClip clip, bool loop = false, float pitch = 1f) => Start(null, clip, loop, pitch);

    /// <summary>
    /// Starts a voice of <paramref name="clip"/>, taking <paramref name="spare"/> again when it has finished: a
    /// source that fires the same shot many times a second then makes no new voice for each.
    /// </summary>
    internal AudioVoice Start(AudioVoice? spare, AudioClip clip, bool loop, float pitch)
    {
        AudioVoice v;
        if (spare is { Finished: true })
        {
            v = spare;
            v.Reuse(clip, loop, pitch);
        }
        else v = new AudioVoice(clip) { Loop = loop, Pitch = pitch };
        if (clip.FrameCount == 0) v.Finished = true;
        if (!v.listed)
        {
            voices.Add(v);
            v.listed = true;
        }
        return v;
    }

    internal void Adopt(AudioVoice voice)
    {
        voice.gainsPrimed = false;
        voices.Add(voice);
        voice.listed = true;
    }

    public void Stop(AudioVoice? voice)
    {
        if (voice == null) return;
        voice.Finished = true;
    }

    /// <summary>Removes finished voices.</summary>
    public void Sweep() => voices.RemoveAll(static v =>
    {
        if (!v.Finished) return false;
        v.listed = false;
        return true;
    });

    bool Advances(AudioVoice v) => !v.Finished && !v.Held && (!Paused || v.IgnoresGlobalPause) && v.Pitch > 0f;

    /// <summary>Moves every voice forward by <paramref name="frames"/> output frames without producing sound (no device).</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        foreach (var v in voices)
        {
            if (!Advances(v)) continue;
            double step = v.Pitch * (double)v.Clip.SampleRate / SampleRate;
            Move(v, step * frames);
        }
    }

    static void Move(AudioVoice v, double by)
    {
        double length = v.Clip.FrameCount;
        double p = v.Position + by;
        if (p >= length)
        {
            if (v.Loop && length > 0) p %= length;
            else
            {
                p = length;
                v.Finished = true;
            }
        }
        v.Position = p;
    }

    /// <summary>Mixes <paramref name="frames"/> frames into <paramref name="output"/> (interleaved stereo) and advances the voices.</summary>
    public void Render(Span<float> output, int frames)
    {
        if (output.Length < frames * 2) throw new ArgumentException("output holds fewer than frames * 2 samples", nameof(output));
        var block = output[..(frames * 2)];
        block.Clear();
        if (frames <= 0) return;
        foreach (var v in voices)
            if (Advances(v)) MixVoice(v, block, frames);
        float master = masterVolume;
        for (int i = 0; i < block.Length; i++) block[i] = Limit(block[i] * master);
    }

    void MixVoice(AudioVoice v, Span<float> block, int frames)
    {
        var clip = v.Clip;
        var data = clip.Samples;
        int length = clip.FrameCount;
        int ch = clip.Channels;
        double step = v.Pitch * (double)clip.SampleRate / SampleRate;
        double pos = v.Position;
        float l = v.currentLeft, r = v.currentRight;
        float dl = (v.TargetLeft - l) / frames, dr = (v.TargetRight - r) / frames;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (v.Loop) pos %= length;
                else
                {
                    pos = length;
                    v.Finished = true;
                    break;
                }
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = v.Loop ? 0 : i0;
            l += dl;
            r += dr;
            if (ch == 1)
            {
                float s = data[i0] + (data[i1] - data[i0]) * frac;
                block[2 * i] += s * l;
                block[2 * i + 1] += s * r;
            }
            else
            {
                float a = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * frac;
                float b = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * frac;
                block[2 * i] += a * l;
                block[2 * i + 1] += b * r;
            }
            pos += step;
        }
        if (!v.Finished && pos >= length)
        {
            if (v.Loop) pos %= length;
            else
            {
                pos = length;
                v.Finished = true;
            }
        }
        v.Position = pos;
        v.currentLeft = v.TargetLeft;
        v.currentRight = v.TargetRight;
    }

    /// <summary>Soft limiter: linear up to <see cref="LimiterKnee"/>, then a smooth bend that stays below 1.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        float t = (a - LimiterKnee) / room;
        // t / (1 + t) approaches 1 but, unlike tanh in floats, never rounds up to it; the cap covers huge sums.
        float y = MathF.Min(LimiterKnee + room * (t / (1f + t)), 0.9999f);
        return float.IsNaN(y) ? 0f : MathF.CopySign(y, x);
    }
}
