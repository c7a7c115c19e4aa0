using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The player's look preferences, kept in the stored settings: how fast the view turns and whether up and down are swapped.</summary>
public static class LookSettings
{
    public const string SensitivityKey = "MouseSensitivity";
    public const string InvertYKey = "InvertMouseY";

    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;

    /// <summary>Multiplies the look input (1 when never set); stored as a float, read back within its range.</summary>
    public static float Sensitivity
    {
        get
        {
            float v = StoredSettings.GetFloat(SensitivityKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : 1f;
        }
        set
        {
            StoredSettings.SetFloat(SensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
            StoredSettings.Save();
        }
    }

    /// <summary>Pushing up looks down; stored as 0 or 1.</summary>
    public static bool InvertY
    {
        get => StoredSettings.GetInt(InvertYKey, 0) != 0;
        set
        {
            StoredSettings.SetInt(InvertYKey, value ? 1 : 0);
            StoredSettings.Save();
        }
    }
}
