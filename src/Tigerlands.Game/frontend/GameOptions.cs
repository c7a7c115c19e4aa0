using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The player's sound options, kept in the stored settings and handed to the audio system.</summary>
public static class GameOptions
{
    public const string MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", EffectsVolume = "EffectsVolume";

    /// <summary>The volumes in the order the options panel lists them.</summary>
    public static readonly string[] Volumes = [MasterVolume, MusicVolume, EffectsVolume];

    /// <summary>A stored volume, 1 when never set, always within 0..1.</summary>
    public static float Get(string key)
    {
        float v = StoredSettings.GetFloat(key, 1f);
        return float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
    }

    /// <summary>Stores a volume (rounded to tenths, within 0..1) and applies it at once.</summary>
    public static float Set(GameHost host, string key, float value)
    {
        float v = float.IsNaN(value) ? 0f : MathF.Round(Math.Clamp(value, 0f, 1f) * 10f) / 10f;
        StoredSettings.SetFloat(key, v);
        StoredSettings.Save();
        Apply(host);
        return v;
    }

    /// <summary>Hands the stored volumes to the audio system.</summary>
    public static void Apply(GameHost host)
    {
        var audio = AudioSystem.Of(host);
        audio.MasterVolume = Get(MasterVolume);
        audio.MusicVolume = Get(MusicVolume);
        audio.EffectsVolume = Get(EffectsVolume);
    }
}
