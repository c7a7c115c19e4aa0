using System.Numerics;

namespace Tigerlands.Engine;

/// <summary>
/// The point and spot lights a frame uses: the <see cref="Max"/> whose reach comes nearest the eye. The lit
/// program loops over these only for surfaces one of them reaches.
/// </summary>
public sealed class LightChoice
{
    public const int Max = 4;

    readonly Light?[] picked = new Light?[Max];
    readonly float[] distance = new float[Max];

    /// <summary>The picked lights, nearest reach first; unused slots null.</summary>
    public ReadOnlySpan<Light?> Picked => picked;

    public int Count { get; private set; }

    /// <summary>Picks among the enabled point and spot lights with a range and some intensity.</summary>
    public void Pick(IReadOnlyList<Light> lights, Vector3 eye)
    {
        Array.Clear(picked);
        Array.Fill(distance, float.MaxValue);
        Count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f || l.Range <= 0f) continue;
            float d = Vector3.Distance(eye, l.Transform.Position) - l.Range;
            for (int k = 0; k < Max; k++)
            {
                if (d >= distance[k]) continue;
                for (int j = Max - 1; j > k; j--) { distance[j] = distance[j - 1]; picked[j] = picked[j - 1]; }
                distance[k] = d;
                picked[k] = l;
                break;
            }
        }
        foreach (var l in picked) if (l != null) Count++;
    }

    /// <summary>Whether a picked light's range meets the sphere.</summary>
    public bool Reaches(Vector3 center, float radius)
    {
        foreach (var l in picked)
        {
            if (l == null) continue;
            float reach = l.Range + radius;
            if (Vector3.DistanceSquared(center, l.Transform.Position) <= reach * reach) return true;
        }
        return false;
    }
}
