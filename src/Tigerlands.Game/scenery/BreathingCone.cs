/*
 * Swings the spot angle between 30 and 50 degrees on game time and refills a five-point pyramid to
 * match, reusing its arrays. The object needs a Light and a MeshRenderer with a mesh already set.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Rebuilds a translucent cone under its spot light every frame while the angle breathes.</summary>
public sealed class BreathingCone : Behaviour
{
    readonly System.Numerics.Vector3[] pos = new System.Numerics.Vector3[5];
    readonly Color32[] colors = new Color32[5];
    static readonly int[] Indices = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1];

    protected override void OnUpdate()
    {
        var light = GetComponent<Light>()!;
        var mesh = GetComponent<MeshRenderer>()!.Mesh!;
        light.SpotAngle = 40f + MathF.Sin((float)Time.GameSeconds * 1.5f) * 10f;
        // The tangent of half the angle gives the base's half side: range 10 at 40 degrees makes r
        // 5 and a about 1.82.
        float r = light.Range * 0.5f, a = MathF.Tan(light.SpotAngle * MathUtil.Deg2Rad * 0.5f) * r;
        pos[0] = System.Numerics.Vector3.Zero;
        pos[1] = new(a, a, -r); pos[2] = new(-a, a, -r); pos[3] = new(-a, -a, -r); pos[4] = new(a, -a, -r);
        var c = light.Color;
        colors[0] = c.WithAlpha(0.35f).ToColor32();
        for (int i = 1; i < 5; i++) colors[i] = c.WithAlpha(0f).ToColor32();
        mesh.Set(pos, Indices, null, null, colors);
    }
}
