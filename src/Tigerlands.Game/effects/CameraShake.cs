using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// A short, fading shake of the camera it rides on, on top of whatever the camera rig does: each frame the
/// last offset is taken back (when the rig left the rotation alone) before the next is applied.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Seconds a kick takes to fade out.</summary>
    public float fadeSeconds = 0.5f;

    float amplitude;
    Quaternion applied = Quaternion.Identity;
    Quaternion written;
    bool hasWritten;
    float phase;

    /// <summary>Degrees of the strongest sway still to fade.</summary>
    public float Amplitude => amplitude;

    /// <summary>Shakes the main camera by an explosion at <paramref name="point"/>: hard close by, nothing past 60.</summary>
    public static void Explosion(Vector3 point, float degrees = 3f)
    {
        var camera = Camera.Main;
        if (camera == null) return;
        float distance = Vector3.Distance(camera.Transform.Position, point);
        float strength = degrees * Math.Clamp(1f - distance / 60f, 0f, 1f);
        if (strength <= 0.05f) return;
        var shake = camera.GetComponent<CameraShake>() ?? camera.Object.AddComponent<CameraShake>();
        shake.Kick(strength);
    }

    /// <summary>Starts (or strengthens) a shake of <paramref name="degrees"/>.</summary>
    public void Kick(float degrees) => amplitude = MathF.Max(amplitude, degrees);

    protected override void OnLateUpdate()
    {
        var t = Transform;
        // The rig did not touch the rotation since the last shake: take that shake back first.
        if (hasWritten && t.Rotation == written) t.Rotation *= Quaternion.Inverse(applied);
        hasWritten = false;
        applied = Quaternion.Identity;
        if (amplitude <= 0) return;
        float dt = Time.UnscaledDeltaTime;
        phase += dt * 38f;
        float pitch = amplitude * MathF.Sin(phase), yaw = amplitude * 0.6f * MathF.Sin(phase * 1.37f + 1.1f);
        applied = MathUtil.FromEulerDegrees(pitch, yaw, 0);
        t.Rotation *= applied;
        written = t.Rotation;
        hasWritten = true;
        amplitude = MathF.Max(0, amplitude - dt * amplitude / MathF.Max(0.05f, fadeSeconds) - dt * 0.5f);
    }
}
