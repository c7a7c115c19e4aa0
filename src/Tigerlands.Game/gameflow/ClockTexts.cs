using System.Globalization;

namespace Tigerlands.Game;

/// <summary>
/// The countdown's "mm:ss" texts, made ahead for the seconds a level runs: a clock shown anew every second
/// makes no string in play.
/// </summary>
public static class ClockTexts
{
    static string[] texts = [];

    /// <summary>Makes the texts of 0 to <paramref name="seconds"/> seconds (kept for every later level).</summary>
    public static void Prepare(int seconds)
    {
        if (seconds < texts.Length) return;
        var grown = new string[seconds + 1];
        Array.Copy(texts, grown, texts.Length);
        for (int s = texts.Length; s < grown.Length; s++) grown[s] = Format(s);
        texts = grown;
    }

    /// <summary>The text of <paramref name="seconds"/> (at least 0), from those made ahead when it is one of them.</summary>
    public static string Of(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var made = texts;
        return seconds < made.Length ? made[seconds] : Format(seconds);
    }

    static string Format(int s) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
}
