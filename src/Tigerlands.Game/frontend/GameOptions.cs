using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The player's sound and display options, kept in the stored settings and handed to the audio system and the window.</summary>
public static class GameOptions
{
    public const string MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", EffectsVolume = "EffectsVolume";
    public const string Fullscreen = "Fullscreen", WindowSize = "WindowSize";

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

    /// <summary>The stored window size (as "1280x720"), the first offered size when unset or unreadable.</summary>
    public static (int Width, int Height) GetWindowSize()
    {
        var parts = StoredSettings.GetString(WindowSize, "").Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0)
            return (w, h);
        return DisplayMode.Sizes[0];
    }

    public static bool GetFullscreen() => StoredSettings.GetInt(Fullscreen, 0) == 1;

    public static void SetFullscreen(GameHost host, bool on)
    {
        StoredSettings.SetInt(Fullscreen, on ? 1 : 0);
        StoredSettings.Save();
        Apply(host);
    }

    /// <summary>Steps through the offered window sizes (wrapping) and applies the new one.</summary>
    public static (int Width, int Height) StepWindowSize(GameHost host, int step)
    {
        int n = DisplayMode.Sizes.Length;
        var size = DisplayMode.Sizes[((DisplayMode.IndexOf(GetWindowSize()) + step) % n + n) % n];
        StoredSettings.SetString(WindowSize, $"{size.Width}x{size.Height}");
        StoredSettings.Save();
        Apply(host);
        return size;
    }

    /// <summary>Hands the stored options to the audio system and the window.</summary>
    public static void Apply(GameHost host)
    {
        var audio = AudioSystem.Of(host);
        audio.MasterVolume = Get(MasterVolume);
        audio.MusicVolume = Get(MusicVolume);
        audio.EffectsVolume = Get(EffectsVolume);
        var display = DisplayMode.Of(host);
        display.Fullscreen = GetFullscreen();
        var (w, h) = GetWindowSize();
        display.SetWindowSize(w, h);
    }
}
